using System.Runtime.Versioning;
using Brintel.Drawing;
using Brintel.Drawing.Tests;
using Enemy;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// A link on a desktop where no browser opens, under a window manager: the game says so in a note of its own
/// with the whole address, which it puts on the clipboard; a click on the note closes it and reaches nothing
/// under it. Where the opener works, neither happens.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class NoBrowserTests(WindowManagerDisplay withManager) : GameWindowTest(withManager), IClassFixture<WindowManagerDisplay>
{
    private const string Address = TestGame.Site + ZavUvare.TermsPath;

    // The note's edge, as it is drawn on the left of the screen's bottom.
    private static readonly SKColor Edge = new(0xFF5AA9FF);

    [DisplayTheory("openbox", "xclip", "import")]
    [InlineData("no opener on the PATH")]
    [InlineData("an opener that fails")]
    [InlineData("an opener that opens")]
    public void A_link_no_browser_opens_is_shown_in_a_note_and_put_on_the_clipboard(string opener)
    {
        string bin = Path.Combine(root, "bin"), opened = Path.Combine(root, "opened");
        Directory.CreateDirectory(bin);
        if (opener != "no opener on the PATH")
        {
            string script = Path.Combine(bin, "xdg-open");
            File.WriteAllText(script, opener == "an opener that fails" ? "#!/bin/sh\nexit 3\n" : $"#!/bin/sh\nprintf '%s' \"$1\" > '{opened}'\n");
            File.SetUnixFileMode(script, (UnixFileMode)0x1ED); // 0755
        }
        ReturningPlayer();
        StartGame(start => start.Environment["PATH"] = bin);
        string window = GameWindow();
        string file = Path.Combine(root, "note.png");

        Xdotool("windowactivate", "--sync", window);
        Tab(Model.Value.TabsTo("Settings"));
        Keys("Return");
        Tab(Model.Value.TabsTo("terms", panel: "SettingsPanel"));
        Keys("Return");

        if (opener == "an opener that opens")
        {
            Eventually(() => File.Exists(opened) && File.ReadAllText(opened) == Address, "the opener to get the address");
            Thread.Sleep(1000); // a note would be up by now
            Assert.DoesNotContain(LinkNote.ShownLine, game!.Log);
            using (var shot = Screenshot(file, window)) Assert.False(ShowsNote(shot));
            Assert.Null(Clipboard());
        }
        else
        {
            game!.WaitForLine($"{LinkNote.ShownLine} {Address}");
            Assert.Equal(Address, Clipboard());
            Eventually(() =>
            {
                using var shot = Screenshot(file, window);
                return ShowsNote(shot);
            }, "the note on screen");

            // Over the main screen, the note lies on the rack's last row: a click on it closes the note only.
            Keys("Escape");
            var slot = Model.Value.Point("slot7");
            // No --sync: the pointer may be there already, and xdotool would wait for it to move.
            Xdotool("mousemove", "--window", window, Px(slot.X), Px(slot.Y), "click", "1");
            var clicked = DateTime.UtcNow;
            Eventually(() =>
            {
                using var shot = Screenshot(file, window);
                return !ShowsNote(shot) && Model.Value.Likeness(shot) > 0.9;
            }, "the main screen without the note");
            // Long before the note would have gone by itself.
            Assert.InRange((DateTime.UtcNow - clicked).TotalSeconds, 0, LinkNote.Lifetime / 2);
            game.WaitForInputTaken(); // a panel the click had opened would show by now
            using (var shot = Screenshot(file, window)) Assert.True(Model.Value.Likeness(shot) > 0.9, "the click reached the game");
        }
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    // The note's left edge along its lower part, on the reference screen the window shows at its default size.
    private static bool ShowsNote(SKBitmap shot)
    {
        for (int y = VirtualDisplay.Height - 60; y < VirtualDisplay.Height - 30; y++)
            if (Distance(shot.GetPixel(19, y), Edge) > 60) return false;
        return true;
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    // What the clipboard holds as text, or null when nobody offers any.
    private string? Clipboard()
    {
        try
        {
            return XDisplay.Run("xclip", display.Name, "-selection", "clipboard", "-o");
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
