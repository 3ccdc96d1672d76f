/*
 * Runs the mining screen: it restores the saved game, credits taps and repaints the labels each
 * frame. Start loads the game before it schedules the repeating income tick. Balances live in
 * Prefs, where taps and income add to them; Update rounds them, stores them back and fills the
 * labels, replacing whatever OnTap wrote there. OnTap raises advclick for Update to check and
 * reset, while Update raises clicks and ClickTime clears it.
 */
using System.Collections;
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;

namespace Enemy;

// Start-up, tap mining, the per-frame refresh and the Back key.
public sealed partial class ZavUvare
{
    protected override void Start()
    {
        if (Prefs.GetInt(PrefKeys.IsFirst) != 0)
        {
            Log("welcome again!");
            FirstBeforeStarting!.SetActive(false);
        }
        else
        {
            Log("first run");
            Prefs.SetInt(PrefKeys.IsFirst, 1);
            FirstBeforeStarting!.SetActive(true);
        }
        InitializeFirebase();
        SignAnonymous();
        display_date!.Text = "You login at " + GameNumbers.Now("HH:mm MMMM dd, yyyy");
        LoadGame();
        InvokeRepeating(EverySecond, 0f, 2f);
        KeepScreenOn();
        Log("Game Is Ready");
        advclick = 0;
    }

    protected override void OnTap()
    {
        click!.Play();
        Prefs.SetFloat(PrefKeys.Balbit, Prefs.GetFloat(PrefKeys.Balbit) + TapReward);
        score = GameNumbers.Round(Prefs.GetFloat(PrefKeys.Balbit), 5, MidpointRounding.AwayFromZero);
        Prefs.SetFloat(PrefKeys.Balbit, (float)score);
        balance!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Balbit)) + " nBTC";
        balance1!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Balbit)) + " nBTC";
        advclick++;
    }

    // The frame's captions, made anew only when what they show changes.
    private readonly CachedText userIdText = new("UID: ");
    /// <summary>
    /// One cache per card kind in the order of CardKind.All, since Update uses the same index for
    /// both.
    /// </summary>
    private readonly CachedText[] minerTexts = CardKind.Each(_ => new CachedText());
    private readonly CachedText coinsText = new(suffix: " DOGE");
    private readonly CachedText storedDollarsText = new(suffix: " DOGE");
    private readonly CachedText scoreText = new("$ ");
    private readonly CachedText pendingText = new("Payment Pending: $ ");
    private static readonly PerEntry<CardKind, ZavUvare, Label?> CountLabels =
        new(CardKind.All, [c => c.m1, c => c.m2, c => c.m3, c => c.m4]);

    protected override void Update()
    {
        inf_bottom!.Text = WithdrawalRules;
        display_email!.Text = "Your Coins";
        display_username!.Text = userIdText.Of(CurrentUserId());
        display_username2!.Text = userIdText.Of(CurrentUserId());

        // Storing the rounded balance drops what lies beyond five decimals every frame, so tiny
        // gains cannot build up: 0.000004 added to 0 is 0 again here.
        score = GameNumbers.Round(Prefs.GetFloat(PrefKeys.Balbit), 5, MidpointRounding.ToEven);
        Prefs.SetFloat(PrefKeys.Balbit, (float)score);

        for (int i = 0; i < CardKind.All.Length; i++)
        {
            var kind = CardKind.All[i];
            CountLabels.Of(this, kind)!.Text = minerTexts[i].Of(Prefs.GetFloat(kind.CountKey));
        }

        // The store is held to whole dollars too, with halves away from zero: 2.5 becomes 3.
        double dollars = GameNumbers.Round(Prefs.GetFloat(PrefKeys.Baldol), 0, MidpointRounding.AwayFromZero);
        Prefs.SetFloat(PrefKeys.Baldol, (float)dollars);

        balance!.Text = coinsText.Of(Prefs.GetFloat(PrefKeys.Balbit));
        balance1!.Text = coinsText.Of(Prefs.GetFloat(PrefKeys.Balbit));
        balancedol!.Text = scoreText.Of(DBManager.score);
        balancedol1!.Text = storedDollarsText.Of(Prefs.GetFloat(PrefKeys.Baldol));
        balancedol2!.Text = scoreText.Of(DBManager.score);
        balancedol3!.Text = scoreText.Of(DBManager.score);
        valid!.Text = pendingText.Of(DBManager.valid);

        if (BackKeyDown)
        {
            clicks++;
            // Each press starts its own timer and none is cancelled. Presses at 0 s and 0.6 s
            // bring clicks to 2 and open the dialog; the first timer then zeroes the count at
            // about 1 s.
            StartCoroutine(ClickTime());
            if (clicks > 1)
            {
                DialogQuit!.SetActive(true);
                Log("Exit Game!");
            }
        }

        if (advclick == 100) Log("Ready");
        // The 181st counted tap restarts the count, as 180 does not yet pass the test.
        if (advclick > 180)
        {
            advclick = 0;
            Log("See");
        }

        CleanUpSlots();
    }

    // Press feedback: the coin picture shrinks while the coin is held.
    protected override void OnPress() => PressFeedback.Step(bitcoin!, -CoinPress);
    protected override void OnRelease() => PressFeedback.Step(bitcoin!, CoinPress);
    /// <summary>
    /// Subtracted on press and added on release, so both must use the same amount for the picture
    /// to regain its size.
    /// </summary>
    private const float CoinPress = 0.3f;

    /// <summary>Ends the one-second window of one Back key press.</summary>
    public IEnumerator ClickTime()
    {
        yield return new WaitForSeconds(1f);
        clicks = 0;
    }
}
