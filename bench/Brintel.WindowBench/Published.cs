using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brintel.Bench.Window;

/// <summary>
/// The game and the bare window (both yardsticks are modes of it) as a player gets them: self-contained
/// ReadyToRun publishes for this machine (the release command's build), made at the start of each run under
/// the bench's own output folder.
/// </summary>
internal static class Published
{
    public sealed record Programs(string Game, string Bare);

    public static Programs Make()
    {
        string repo = Repository();
        string rid = RuntimeInformation.RuntimeIdentifier;
        string root = Path.Combine(AppContext.BaseDirectory, "published");
        string game = Publish(repo, "src/Brintel/Brintel.csproj", rid, Path.Combine(root, "game"), "brintel");
        string bare = Publish(repo, "bench/BareWindow/BareWindow.csproj", rid, Path.Combine(root, "bare"), "BareWindow");
        return new Programs(game, bare);
    }

    private static string Publish(string repo, string project, string rid, string output, string program)
    {
        Console.WriteLine($"publishing {project} for {rid}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            WorkingDirectory = repo,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["publish", project, "-c", "Release", "-r", rid, "-o", output, "-nologo", "-v:quiet"]) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var errors = p.StandardError.ReadToEndAsync();
        string printed = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string path = Path.Combine(output, program);
        if (p.ExitCode != 0 || !File.Exists(path))
            throw new InvalidOperationException($"dotnet publish {project} failed ({p.ExitCode}):\n{printed}{errors.Result}");
        return path;
    }

    // The repository holding the bench: the nearest folder above it with Directory.Build.props.
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(dir.FullName, "bench")))
                return dir.FullName;
        throw new InvalidOperationException("the bench is not inside the repository");
    }
}
