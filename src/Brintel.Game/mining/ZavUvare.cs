using Brintel.Engine;
using Brintel.Game.State;

namespace Enemy;

/// <summary>
/// The main scene's controller, carried by the coin's touch area: brings the scene up, mines on every tap,
/// rounds and shows the balances every frame, opens the quit dialog on a second Back key press within a
/// second, restores the cards and earns from them, and connects the player's identity and the daily reward.
/// </summary>
public sealed partial class ZavUvare : Behaviour
{
    // Scene references. In every behaviour of the game a `!` on one says the scene must set it, not that it
    // is set: an empty one throws right there, the engine's guard around each callback logs it, what the
    // step did before stays done and the next callback runs. That is the game's rule for a scene error, so
    // a `?.` (the step would run on) or a check up front (the earlier effects would be lost) changes it.
    public GameObject? bitcoin;
    public GameObject? gtx1060, gtx1080, asic, new_card;
    public GameObject?[] card = new GameObject?[PrefKeys.SlotCount];
    public GameObject? set1, set2, set3, set4, conf1, conf2, conf3, conf4;
    public GameObject? forest, city, blue, bigcity;
    public Label? balance, balance1;
    public Label? balancedol, balancedol1, balancedol2, balancedol3;
    public Label? valid;
    public Label? m1, m2, m3, m4;
    public Label? display_username, display_username2, display_email, display_date, inf_bottom;
    public Sound? click;
    public GameObject? FirstBeforeStarting;
    public GameObject? DialogQuit;

    // Working values.
    public double score;
    public int advclick;
    public int clicks;
    public float gtx1060earn = CardKind.Gtx1060.DefaultEarn;
    public float gtx1080earn = CardKind.Gtx1080.DefaultEarn;
    public float asicearn = CardKind.Asic.DefaultEarn;
    public float new_cardearn = CardKind.NewCard.DefaultEarn;
    public Brintel.Game.Services.AnonymousAuth? auth;
    public Brintel.Game.Services.AuthUser? user;

    /// <summary>The coins a tap adds to the stored balance, as a 32-bit float sum (a large balance gains less).</summary>
    public const float TapReward = 0.0001f;

    public const string WithdrawalRules =
        "Minimum Withdrawal is 10 DOGE and Fee Node is 5 DOGE per confirm, Input your DOGE wallet address before Withdraw or your coins will lost!";
}
