using System.Diagnostics;
using Brintel.Engine;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// Opens web addresses in the user's browser. Only absolute http and https addresses are opened; on Linux
/// through <c>xdg-open</c> with the address as its single argument (no shell ever sees it), elsewhere
/// through the platform's own handler for web addresses. The opener is started and waited for off the frame
/// path; an address it could not open (no opener, or one that ended with a failure) is kept for the host to
/// offer the player another way (<see cref="TakeUnopened"/>).
/// </summary>
public sealed class SystemBrowser(Action<string> log) : IWebBrowser
{
    private string? unopened;

    public void Open(string url)
    {
        if (!TryWebAddress(url, out var address))
        {
            log($"Not opening '{url}': only http and https addresses are opened");
            return;
        }
        _ = Task.Run(() => Launch(address));
    }

    /// <summary>The last address no browser could open since the previous call, or null; never waits.</summary>
    public string? TakeUnopened() => Interlocked.Exchange(ref unopened, null);

    private async Task Launch(string address)
    {
        var start = StartInfo(address);
        try
        {
            // No process where the system handed the address to a handler that was already running.
            using var process = Process.Start(start);
            if (process == null) return;
            await process.WaitForExitAsync();
            if (process.ExitCode == 0) return;
            string opener = start.UseShellExecute ? "the system's handler" : start.FileName;
            log($"The browser could not open {address}: {opener} ended with status {process.ExitCode}");
        }
        catch (Exception e)
        {
            log($"The browser could not be started for {address}: {e.Message}");
        }
        Volatile.Write(ref unopened, address);
    }

    /// <summary>How the browser is started for an address that passed <see cref="TryWebAddress"/>.</summary>
    internal static ProcessStartInfo StartInfo(string address)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(address);
            return info;
        }
        return new ProcessStartInfo(address) { UseShellExecute = true };
    }

    /// <summary>An absolute http or https address with a host, in its normalised, escaped form.</summary>
    internal static bool TryWebAddress(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || HasControl(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    private static bool HasControl(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }
}

/// <summary>Keeps the screen from sleeping while the game runs.</summary>
public sealed class SdlScreen : IScreenControl
{
    public void KeepAwake() => SDL_DisableScreenSaver();
}
