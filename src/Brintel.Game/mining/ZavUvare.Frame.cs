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

    protected override void Update()
    {
        inf_bottom!.Text = WithdrawalRules;
        display_email!.Text = "Your Coins";
        display_username!.Text = "UID: " + CurrentUserId();
        display_username2!.Text = "UID: " + CurrentUserId();

        score = GameNumbers.Round(Prefs.GetFloat(PrefKeys.Balbit), 5, MidpointRounding.ToEven);
        Prefs.SetFloat(PrefKeys.Balbit, (float)score);

        m1!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Miner(1)));
        m2!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Miner(2)));
        m3!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Miner(3)));
        m4!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Miner(4)));

        double dollars = GameNumbers.Round(Prefs.GetFloat(PrefKeys.Baldol), 0, MidpointRounding.AwayFromZero);
        Prefs.SetFloat(PrefKeys.Baldol, (float)dollars);

        balance!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Balbit)) + " DOGE";
        balance1!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Balbit)) + " DOGE";
        balancedol!.Text = "$ " + GameNumbers.Text(DBManager.score);
        balancedol1!.Text = GameNumbers.Text(Prefs.GetFloat(PrefKeys.Baldol)) + " DOGE";
        balancedol2!.Text = "$ " + GameNumbers.Text(DBManager.score);
        balancedol3!.Text = "$ " + GameNumbers.Text(DBManager.score);
        valid!.Text = "Payment Pending: $ " + GameNumbers.Text(DBManager.valid);

        if (BackKeyDown)
        {
            clicks++;
            StartCoroutine(ClickTime());
            if (clicks > 1)
            {
                DialogQuit!.SetActive(true);
                Log("Exit Game!");
            }
        }

        if (advclick == 100) Log("Ready");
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
    private const float CoinPress = 0.3f;

    /// <summary>Ends the one-second window of one Back key press.</summary>
    public IEnumerator ClickTime()
    {
        yield return new WaitForSeconds(1f);
        clicks = 0;
    }
}
