namespace Brintel.Tests.Desktop;

/// <summary>
/// The game left open on its main screen, whose texts are all in the shipped font, pays nothing for text
/// shaping: neither HarfBuzz's assemblies nor its native library are loaded into the process until a text
/// needs them, here Arabic typed into the exchange's address field.
/// </summary>
public sealed class ShaperLoadingTests(VirtualDisplay display) : GameWindowTest(display), IClassFixture<VirtualDisplay>
{
    [DisplayFact("import")]
    public void The_shaper_is_loaded_only_once_a_text_needs_it()
    {
        ReturningPlayer();
        StartGame();
        string Maps() => File.ReadAllText($"/proc/{game!.Id}/maps");

        Assert.Contains("libSkiaSharp", Maps()); // the mapped libraries are read where they show
        Assert.DoesNotContain("HarfBuzz", Maps());

        string window = GameWindow();
        foreach (var control in (string[])["Exchange2", "address"])
        {
            var at = Model.Value.Point(control);
            Xdotool("mousemove", "--window", window, "--sync", Px(at.X), Px(at.Y), "click", "1");
            game!.WaitForInputTaken(); // the next control is on what this click opens
        }
        Xdotool("type", "--delay", "150", "عرب");
        Eventually(() => Maps().Contains("libHarfBuzzSharp", StringComparison.Ordinal), "HarfBuzz loaded for the Arabic address");
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }
}
