using System.Diagnostics;

namespace Brintel.Engine.Tests.Storage;

/// <summary>What a test leaves where a file of the game's belongs, by name, with a folder outside to point links at.</summary>
internal static class StrayEntry
{
    public static void Plant(string path, string what, string outside)
    {
        switch (what)
        {
            case "nothing": break;
            case "a file left by an earlier game": File.WriteAllText(path, ""); break;
            case "an immutable file": File.WriteAllText(path, ""); Chattr.Set("+i", path); break;
            case "a directory": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "a dangling link": File.CreateSymbolicLink(path, Path.Combine(outside, "made", "by", "nobody")); break;
            case "a link to a file": File.WriteAllText(Path.Combine(outside, "victim"), "kept"); File.CreateSymbolicLink(path, Path.Combine(outside, "victim")); break;
            case "a dangling link into a folder": File.CreateSymbolicLink(path, Path.Combine(outside, "created")); break;
            case "a named pipe": Process.Start("mkfifo", [path]).WaitForExit(); break;
            case "a device": Process.Start("mknod", [path, "c", "1", "3"]).WaitForExit(); break; // as /dev/null
            default: throw new ArgumentOutOfRangeException(nameof(what));
        }
    }

    /// <summary>Lets an immutable file go again, so that its folder can be removed.</summary>
    public static void Clear(string path, string what)
    {
        if (what == "an immutable file") Chattr.Set("-i", path);
    }

    public static string[] Entries(params TempDirectory[] dirs) => dirs.SelectMany(d => d.FileNames()).ToArray();
}
