/*
 * Runs a menu button's tap: Name picks the branch, and a name outside the three cases does
 * nothing. Each branch plays click and ends by activating its own panel.
 */
using Brintel.Engine;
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
    public GameObject?[] cards = new GameObject?[4];

    protected override void OnTap()
    {
        switch (Name)
        {
            case "Shop2":
                click!.Play();
                // Every place must be filled: a null one throws here, after the click but before
                // the shop panel shows.
                foreach (var c in cards) c!.SetActive(true);
                canvasShop!.GameObject.SetActive(true);
                break;
            case "Exchange2":
                // Stopped before shop starts, so the two do not play over each other.
                music!.Stop();
                click!.Play();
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
