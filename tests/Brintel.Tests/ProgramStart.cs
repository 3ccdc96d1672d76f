using System.Diagnostics;

namespace Brintel.Tests;

/// <summary>How the tests start the built program: its native launcher when there is one, else through dotnet.</summary>
internal static class ProgramStart
{
    public static ProcessStartInfo With(params string[] args)
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "brintel.exe" : "brintel");
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { "exec", Path.Combine(dir, "brintel.dll") } };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
