using System.Numerics;
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;

/// <summary>The settings panel: "Close" hides it, "Music" switches the background music off and on.</summary>
public sealed class Settings : Behaviour
{
    public Sound? click;
    public Sound? music;
    // shopmusic and mus are read by no operation and stay (the game README says why).
    public Sound? shopmusic;
    public Panel? canvasSet;
    public Image? mus;
    public Image? mus1;

    private static readonly IReadOnlyDictionary<string, float> Feedback = PressFeedback.Rows(("Close", 0.1f), ("Music", 0.1f));

    protected override void OnPress() => PressFeedback.Press(GameObject, Name, Feedback);
    protected override void OnRelease() => PressFeedback.Release(GameObject, Name, Feedback);

    protected override void OnTap()
    {
        if (Name == "Close")
        {
            click!.Play();
            Grow();
            canvasSet!.GameObject.SetActive(false);
        }
        else if (Name == "Music")
        {
            click!.Play();
            // Two exact tests, not an else: a stored value other than 0 or 1 (an edited store) switches
            // nothing, and the flag is read again before the second test.
            if (Prefs.GetFloat(PrefKeys.IsMuted) == 0f)
            {
                music!.Stop();
                Prefs.SetFloat(PrefKeys.IsMuted, 1f);
                mus1!.GameObject.SetActive(true);
                return;
            }
            if (Prefs.GetFloat(PrefKeys.IsMuted) == 1f)
            {
                music!.Play();
                Prefs.SetFloat(PrefKeys.IsMuted, 0f);
                mus1!.GameObject.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        if (!BackKeyDown) return;
        click!.Play();
        Grow();
        canvasSet!.GameObject.SetActive(false);
    }

    private void Grow() => GameObject.LocalScale += new Vector3(0.1f, 0.1f, 0f);
}
