/*
 * Builds the main menu's entries and the hidden settings panel as node trees, and gives the
 * behaviours on them the sounds and nodes they work with. Build calls Menu before the panels
 * exist, so the returned Buttons still lack canvasEx, canvasShop, canvasSet and cards until Build
 * assigns them. SettingsPanel returns its backing panel for that wiring, and an empty node that
 * Build passes on to Account.
 */
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The main menu beside the card rack, and the settings panel it opens.
public static partial class MainSceneBuilder
{
    private static Buttons[] Menu(Node hud, SoundSet sounds)
    {
        // Entries are 104 tall and 120 apart, which leaves 16 between them; the top one ends at
        // 120 + 52 = 172, inside the menu's half height of 180.
        var menu = hud.Child("Menu", At(200, -210), Box(120, 360));
        Buttons Entry(string name, float y, string icon, string caption)
        {
            var control = menu.Child(name, At(0, y), Box(110, 104)).Panel(Colors.Glass, 24, Colors.GlassBorder, 1.5f).Pointer();
            control.Child("icon", At(0, 14), Box(56, 56)).Image(icon);
            control.Child("caption", At(0, -34), Box(104, 22)).Text(caption, 15, Colors.White, bold: true);
            return control.With<Buttons>(b =>
            {
                b.click = sounds.Click;
                b.shop = sounds.ExchangeMusic;
                b.buy = sounds.Buy;
                b.music = sounds.Music;
            });
        }
        return [Entry("Shop2", 120, Art.IconShop, "SHOP"), Entry("Exchange2", 0, Art.IconExchange, "EXCHANGE"),
            Entry("Settings", -120, Art.IconSettings, "SETTINGS")];
    }

    /// <summary>The settings panel, and the area below its music switch that the account's links fill.</summary>
    private sealed record SettingsParts(Panel Panel, Node Links);

    /// <summary>The settings panel, its muted marker shown when <paramref name="muted"/>.</summary>
    private static SettingsParts SettingsPanel(Node panels, SoundSet sounds, bool muted)
    {
        var panel = panels.Child("SettingsPanel", FullScreen).Panel(Colors.Shade).Pointer().Hidden();
        var card = panel.Child("SettingsCard", Box(440, 640)).Panel(Colors.Card, 28, Colors.GlassBorder, 2);
        card.Child("title", At(0, 270), Box(400, 40)).Text("SETTINGS", 28, Colors.Gold, bold: true);

        var music = card.Child("Music", At(0, 170), Box(360, 90)).Panel(Colors.GlassLight, 22, Colors.GlassBorder, 1).Pointer();
        var note = music.Child("mus", At(-130, 0), Box(56, 56)).Image(Art.IconMusic);
        var marker = note.Child("mus1", Box(56, 56)).Image(Art.IconMuted);
        // Build passes the same flag to MainSounds, where it keeps the music from starting, so the
        // marker and the sound agree at load.
        if (!muted) marker.Hidden();
        music.Child("caption", At(-5, 12), Box(150, 30)).Text("Music", 22, Colors.White, TextAlign.Left, bold: true);
        music.Child("hint", At(-5, -16), Box(150, 22)).Text("Tap to switch on or off", 14, Colors.Dim, TextAlign.Left);
        // Whether the music is on or off, as a switch at the row's end.
        var track = music.Child("musicswitch", At(122, 0), Box(84, 40)).Panel(Colors.Mint, 20, Colors.GlassBorder, 1.5f);
        var knob = track.Child("knob", Box(32, 32)).Panel(Colors.White, 16);
        var state = track.Child("state", Box(44, 22)).Text("", 14, Colors.Ink, bold: true).Label;
        music.With<MusicSwitchLook>(m =>
        {
            (m.track, m.knob, m.state) = (track.Backing, knob, state);
            (m.onColor, m.offColor, m.onTextColor, m.offTextColor) = (Colors.Mint, 0xFF4A4560, Colors.Ink, Colors.Soft);
            // Shifted 22 from the centre, the 32-wide knob ends at 22 + 16 = 38, which is 4 short
            // of the track's end at 42 and equal to its gap above and below.
            m.travel = 22;
        });

        // Spans y 110 to -170, clear of the music row, which ends at 125, and of the close button,
        // which begins at -228.
        var links = card.Child("Links", At(0, -30), Box(400, 280));
        var close = card.Child("Close", At(0, -260), Box(240, 64)).Image(Art.ButtonBlue).Pointer();
        close.Child("caption", Box(220, 40)).Text("CLOSE", 22, Colors.White, bold: true);

        var canvasSet = panel.Backing;
        // Each control carries its own Settings, but both point at the same panel, icon and
        // marker.
        foreach (var control in new[] { music, close })
            control.With<Settings>(s =>
            {
                s.click = sounds.Click;
                s.music = sounds.Music;
                s.shopmusic = sounds.ExchangeMusic;
                s.canvasSet = canvasSet;
                s.mus = note.Picture;
                s.mus1 = marker.Picture;
            });
        return new SettingsParts(canvasSet, links);
    }
}
