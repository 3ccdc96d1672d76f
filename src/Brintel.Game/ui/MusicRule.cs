using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.State;

namespace Brintel.Game.Ui;

/// <summary>
/// The music rule: the music counts as muted exactly when the stored flag is 1. A switch between the main
/// and the exchange music always stops the sound it leaves and starts the one it enters only when not muted.
/// </summary>
public static class MusicRule
{
    public static bool IsMuted(IPreferenceStore prefs) => prefs.GetFloat(PrefKeys.IsMuted) == 1f;

    public static void PlayUnlessMuted(Sound music, IPreferenceStore prefs)
    {
        if (!IsMuted(prefs)) music.Play();
    }
}
