using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Ui;

/// <summary>
/// Says for a moment what a purchase brought: which slot a new card went into, or which wallpaper is now
/// the player's. It watches the store (slots filling, bought flags set) while the shop is open, so it
/// follows the shop's rules without taking part in them; what was there when the shop opened is no news.
/// </summary>
public sealed class PurchaseNotice : Behaviour
{
    public GameObject? notice;
    public Label? text;

    /// <summary>How long the notice stays, in seconds of game time; it fades over the last part.</summary>
    public float showFor = 2.5f;
    private const float FadeFor = 0.5f;

    // A wallpaper owned from the start is never bought, so only the others can be news.
    private static readonly Wallpaper[] Bought = Wallpaper.ForSale.ToArray();

    private readonly CardKind?[] held = new CardKind?[PrefKeys.SlotCount];
    private readonly bool[] bought = new bool[Bought.Length];
    private float left;
    private uint textColor, backColor;
    private bool shown;

    protected override void OnEnable()
    {
        if (Runtime == null) return;
        for (int slot = 1; slot <= held.Length; slot++) held[slot - 1] = Held(slot);
        for (int i = 0; i < bought.Length; i++) bought[i] = IsBought(i);
        Hide();
    }

    protected override void Update()
    {
        for (int slot = 1; slot <= held.Length; slot++)
        {
            var now = Held(slot);
            if (now != null && held[slot - 1] == null) Say(now.Title + " is mining in slot " + GameNumbers.Text(slot));
            held[slot - 1] = now;
        }
        for (int i = 0; i < bought.Length; i++)
        {
            bool now = IsBought(i);
            if (now && !bought[i]) Say(Bought[i].Name + " wallpaper is yours");
            bought[i] = now;
        }
        if (left <= 0) return;
        left -= DeltaTime;
        if (left <= 0)
        {
            Hide();
            return;
        }
        float alpha = MathF.Min(1, left / FadeFor);
        text!.Color = Fade(textColor, alpha);
        if (notice!.GetComponent<Panel>() is { } back) back.Color = Fade(backColor, alpha);
    }

    private void Say(string message)
    {
        if (text == null || notice == null) return;
        if (!shown)
        {
            shown = true;
            textColor = text.Color;
            backColor = notice.GetComponent<Panel>()?.Color ?? 0;
        }
        text.Text = message;
        text.Color = textColor;
        if (notice.GetComponent<Panel>() is { } back) back.Color = backColor;
        notice.SetActive(true);
        left = showFor;
    }

    // Hidden at full strength again, so that the next notice starts from the scene's own colours.
    private void Hide()
    {
        if (shown && text != null && notice != null)
        {
            text.Color = textColor;
            if (notice.GetComponent<Panel>() is { } back) back.Color = backColor;
        }
        shown = false;
        left = 0;
        notice?.SetActive(false);
    }

    private CardKind? Held(int slot) => CardKind.Of(Prefs.GetFloat(PrefKeys.Slot(slot)));
    private bool IsBought(int i) => Prefs.GetFloat(Bought[i].BoughtKey) == 1f;

    private static uint Fade(uint argb, float alpha) => ((uint)((argb >> 24) * alpha) << 24) | (argb & 0xFFFFFF);
}
