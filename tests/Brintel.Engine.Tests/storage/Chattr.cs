using System.Diagnostics;

namespace Brintel.Engine.Tests.Storage;

/// <summary>Changes a file's attributes: "+i" makes it immutable (no write, no new entry in a folder, even for root), "-i" undoes it.</summary>
internal static class Chattr
{
    public static void Set(string change, string path)
    {
        using var chattr = Process.Start("chattr", [change, path]);
        chattr.WaitForExit();
        Assert.Equal(0, chattr.ExitCode);
    }
}
