using Brintel.Engine;
using Enemy;

namespace Brintel.Game.Ui;

/// <summary>
/// Draws a message line as an error while it shows one of the game's refusals, with a brief emphasis each
/// time a refusal appears. The text itself stays the rules' own; only its style changes.
/// </summary>
public sealed class RefusalLook : Behaviour
{
    /// <summary>Every text by which the game refuses a player's request.</summary>
    public static readonly string[] Refusals =
    [
        Cards.RefusalText,
        global::Shop.NoMoneyText,
        Enemy.Exchange.BelowMinimumText,
        Enemy.Exchange.InsufficientText,
        Enemy.Exchange.TooLargeText,
    ];

    public Label? target;

    /// <summary>How long the emphasis of a new refusal lasts, in seconds of game time.</summary>
    public float emphasisFor = 0.9f;

    private string? seen;

    protected override void Update()
    {
        if (target == null) return;
        string text = target.Text;
        bool refused = Array.IndexOf(Refusals, text) >= 0;
        if (refused && !string.Equals(text, seen, StringComparison.Ordinal)) target.Emphasis = 1;
        else if (target.Emphasis > 0) target.Emphasis = MathF.Max(0, target.Emphasis - DeltaTime / emphasisFor);
        seen = text;
        target.Style = refused ? LabelStyle.Error : LabelStyle.Plain;
        if (!refused) target.Emphasis = 0;
    }
}
