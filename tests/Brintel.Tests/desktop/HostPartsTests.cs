/*
 * Checks which strings are accepted as web addresses and how an accepted one is handed to the
 * browser on Linux; the tests only inspect the start details and launch nothing themselves.
 */
using Brintel.Desktop;

namespace Brintel.Tests.Desktop;

/// <summary>The desktop host's browser opener, which needs no window.</summary>
public class HostPartsTests
{
    [Theory]
    [InlineData("https://brintel.example/withdraw?id=7", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://Example.COM/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string url, bool opens)
    {
        Assert.Equal(opens, SystemBrowser.TryWebAddress(url, out var address));
        // One accepted row has a space in its path, so there the returned address must differ from
        // the input.
        if (opens) Assert.DoesNotContain(' ', address);
    }

    [LinuxFact]
    public void On_Linux_the_address_is_xdg_opens_only_argument_and_no_shell_runs()
    {
        // This input is accepted although it holds characters a shell would act on, so the checks
        // below matter: no shell, and the address kept as one argument.
        Assert.True(SystemBrowser.TryWebAddress("https://example.com/$(reboot);x`id`", out var address));

        var start = SystemBrowser.StartInfo(address);

        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([address], start.ArgumentList);
    }
}
