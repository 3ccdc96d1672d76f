using System.Numerics;
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;

/// <summary>
/// The sell section: "dol", "dol2".."dol8" choose a slot and open the confirmation; "yes" empties the chosen
/// slot (the game then ends, so that the next start is built without the card); "no" cancels.
/// </summary>
public sealed class SaleCard : Behaviour
{
    public Sound? click;
    public Sound? buy;
    public Panel? ask;
    public Panel? shop;
    public GameObject? card1, card2, card3, card4;
    public GameObject? grap_sec;
    // buy, shop and the five below are read by no operation and stay (the game README says why).
    public GameObject? wall_sec, sell_sec, backmain, back1, back2;

    /// <summary>The chosen slot, 1..8, or 0 for none; shared by every sell control.</summary>
    public static int clearposition;

    private static readonly string[] ChooseNames = ["dol", "dol2", "dol3", "dol4", "dol5", "dol6", "dol7", "dol8"];

    // The card offers, one per card kind.
    private static readonly PerEntry<CardKind, SaleCard, GameObject?> Offers =
        new(CardKind.All, [s => s.card1, s => s.card2, s => s.card3, s => s.card4]);

    // Every sell control shrinks on all three axes while held, whatever its name.
    protected override void OnPress() => PressFeedback.Step(GameObject, -0.1f, allAxes: true);
    protected override void OnRelease() => PressFeedback.Step(GameObject, 0.1f, allAxes: true);

    protected override void OnTap()
    {
        int chosen = Array.IndexOf(ChooseNames, Name) + 1;
        if (chosen > 0) Choose(chosen);
        else if (Name == "no") Cancel();
        else if (Name == "yes") Sell();
    }

    private void Choose(int slot)
    {
        click!.Play();
        clearposition = slot;
        ask!.GameObject.SetActive(true);
        Log(GameNumbers.Text(slot));
    }

    private void Cancel()
    {
        click!.Play();
        Grow();
        ask!.GameObject.SetActive(false);
        Log("Close this dialog!");
    }

    private void Sell()
    {
        // Eight requests and eight log lines, not one: that is the sale as players and its log readers know
        // it. A quit request takes effect only at the frame's end, so the rest of the sale still runs and
        // the slot is written before the game ends; the next start is built without the card.
        for (int i = 0; i < 8; i++)
        {
            Quit();
            Log("Exit the game success.");
        }
        Log(GameNumbers.Text(clearposition));
        if (clearposition is >= 1 and <= PrefKeys.SlotCount) Prefs.SetFloat(PrefKeys.Slot(clearposition), 0f);
        clearposition = 0;
        Grow();
        ask!.GameObject.SetActive(false);
        // Shown and at once hidden again, in this order, not merely hidden: one that was hidden passes
        // through its enable and disable callbacks, and all of them end hidden whatever they were before.
        GameObject?[] flashed = [.. Offers.Each(this), grap_sec];
        foreach (var o in flashed) o!.SetActive(true);
        foreach (var o in flashed) o!.SetActive(false);
    }

    private void Grow() => GameObject.LocalScale += new Vector3(0.1f, 0.1f, 0.1f);
}
