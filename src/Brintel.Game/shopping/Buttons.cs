/*
 * Handles press, release and tap for a menu button, all keyed by Name. Press and release hand the
 * same Feedback table to PressFeedback; a tap plays click and activates one panel, or does nothing
 * for an unlisted name.
 */
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;

namespace Enemy;

/// <summary>The main menu: "Shop2" opens the shop, "Exchange2" the exchange (with its music), "Settings" the settings.</summary>
public sealed class Buttons : Behaviour
{
    public Panel? canvasEx;
    public Panel? canvasShop;
    public Panel? canvasSet;
    public Sound? click;
    public Sound? shop;
    public Sound? buy;
    public Sound? music;
    // One place per card offer, until the scene gives the offers.
    public GameObject?[] cards = new GameObject?[CardKind.All.Length];

    private static readonly IReadOnlyDictionary<string, float> Feedback =
        PressFeedback.Rows(("Shop2", 0.5f), ("Settings", 0.5f), ("Exchange2", 0.1f));

    protected override void OnPress() => PressFeedback.Press(GameObject, Name, Feedback);
    protected override void OnRelease() => PressFeedback.Release(GameObject, Name, Feedback);

    protected override void OnTap()
    {
        switch (Name)
        {
            case "Shop2":
                click!.Play();
                // "Close" in Shop2 switches the offers off but leaves the purchase section on, so
                // they are switched on again before the panel shows. A null place throws and the
                // panel stays closed.
                foreach (var c in cards) c!.SetActive(true);
                canvasShop!.GameObject.SetActive(true);
                break;
            case "Exchange2":
                music!.Stop();
                click!.Play();
                // Only shop goes through MusicRule with Prefs; click and buy are played directly.
                MusicRule.PlayUnlessMuted(shop!, Prefs);
                buy!.Play();
                canvasEx!.GameObject.SetActive(true);
                break;
            case "Settings":
                click!.Play();
                canvasSet!.GameObject.SetActive(true);
                break;
        }
    }
}
