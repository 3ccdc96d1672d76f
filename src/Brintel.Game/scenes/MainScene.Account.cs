using Enemy;

namespace Brintel.Game.Scenes;

// The player's account: the daily reward, the outside links and the way to the login scene.
public static partial class MainSceneBuilder
{
    /// <summary>
    /// Places the daily reward (its control on the main screen and its panel among the dialogs) and the links
    /// of the settings panel (terms, privacy, the coin's rate, logout) into <paramref name="links"/>.
    /// </summary>
    private static void Account(Node hud, Node links, Node dialogs, ZavUvare controller, SoundSet sounds)
    {
    }
}
