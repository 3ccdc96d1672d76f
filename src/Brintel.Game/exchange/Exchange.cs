using System.Numerics;
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;

namespace Enemy;

/// <summary>
/// The exchange panel, carried by its controls "Close" and "enter": every frame previews the dollar value of
/// the amount entered while the coin balance covers it; "enter" withdraws whole coins into dollars, fills the
/// receipt and sends the withdrawal notice once the withdrawal is on disk; "Close" and the Back key close the panel and bring the main music
/// back.
/// </summary>
public sealed partial class Exchange : Behaviour
{
    public Image? close;
    public Image? enter;
    public Label? btc;
    public Label? usdcomplete;
    public Label? error;
    public Label? cour;
    public Panel? canvasex;
    public int bitcoin;
    public int usd;
    public float bitcoin_course = 1f;
    public double _usd;
    public Sound? buy;
    public Sound? click;
    public Sound? music;
    public Sound? shop;
    public Label? dogeaddress;
    public Label? amountexchanged;
    public Label? namenow;
    // Read by no operation; kept, like every scene field, for the scene and the driver's "get".
    public ZavUvare? bclick;
    public GameObject? popup;
    public Label? poptimenow;
    public Label? popamount;
    public Label? popaddress;

    /// <summary>The fewest whole coins a withdrawal takes.</summary>
    public const int MinimumWithdrawal = 10;

    public const string HintText = "<!> Minimum withdraw is 10 DOGE. Fee Node : 5 DOGE.";
    public const string BelowMinimumText = "Failed, min. withdraw is 10 DOGE.";
    public const string InsufficientText = "Failed, insufficient DOGE.";
    public const string TooLargeText = "Failed, amount too large.";
    public const string SuccessText = "Withdraw has been successfull, Fee Node: 5 DOGE.";
    public const string PreviewFailedLog = "Error, checking again.";
    public const string ReceiptDatePattern = "MMM d, yyyy H:m";

    protected override void Start()
    {
        cour!.Text = "$ " + GameNumbers.Text(bitcoin_course);
    }

    protected override void Update()
    {
        // The game's only catch of its own: a failed preview is logged every frame and the Back key below
        // still closes the panel. Everywhere else a failure ends the step (see ZavUvare's scene references).
        try
        {
            Preview();
        }
        catch (Exception)
        {
            Log(PreviewFailedLog);
        }

        if (BackKeyDown) ClosePanel(clearMessage: false);
    }

    protected override void OnTap()
    {
        switch (Name)
        {
            case "Close":
                ClosePanel(clearMessage: true);
                break;
            case "enter":
                Withdraw();
                break;
        }
    }

    // Press feedback: the picture of "Close" or "enter" is held at 0.9 and let go at 1.
    private static readonly string[] FeedbackNames = ["Close", "enter"];
    protected override void OnPress() => PressFeedback.Hold(Name, FeedbackNames, [close, enter]);
    protected override void OnRelease() => PressFeedback.Let(Name, FeedbackNames, [close, enter]);

    /// <summary>Hides the receipt popup.</summary>
    public void ClosePopup()
    {
        popup!.SetActive(false);
    }

    /// <summary>
    /// Reads the amount and, while the coin balance covers it, shows its dollar value and the hint. Amounts
    /// and balances are compared and computed in 32-bit floats, as the store keeps them.
    /// </summary>
    private void Preview()
    {
        bitcoin = GameNumbers.ParseWhole(btc!.Text);
        if (Funds.Cover(Prefs.GetFloat(PrefKeys.Balbit), bitcoin))
        {
            error!.Text = HintText;
            usdcomplete!.Text = GameNumbers.Text(bitcoin_course * (float)bitcoin);
        }
    }

    private void ClosePanel(bool clearMessage)
    {
        click!.Play();
        shop!.Stop();
        MusicRule.PlayUnlessMuted(music!, Prefs);
        if (clearMessage) error!.Text = "";
        close!.GameObject.LocalScale = Vector3.One;
        canvasex!.GameObject.SetActive(false);
    }

    /// <summary>
    /// The withdrawal of the amount read at this instance's latest frame tick. The dollars come from the
    /// amount and the rate themselves (the preview's text may be in exponent form or have a fraction), and
    /// an amount whose dollars do not fit a 32-bit integer is refused before anything is taken.
    /// </summary>
    private void Withdraw()
    {
        if (bitcoin < MinimumWithdrawal)
        {
            error!.Text = BelowMinimumText;
            return;
        }
        if (!Funds.Cover(Prefs.GetFloat(PrefKeys.Balbit), bitcoin))
        {
            error!.Text = InsufficientText;
            return;
        }
        if (Dollars(bitcoin_course, bitcoin) is not { } dollars)
        {
            error!.Text = TooLargeText;
            return;
        }

        buy!.Play();
        Prefs.SetFloat(PrefKeys.Balbit, Prefs.GetFloat(PrefKeys.Balbit) - (float)bitcoin);
        _usd = dollars;
        usd = (int)_usd;
        Prefs.SetFloat(PrefKeys.Baldol, Prefs.GetFloat(PrefKeys.Baldol) + (float)usd);
        DBManager.valid += usd;
        // The debit is on disk before anyone hears of it: a notice about coins that a crash could give back
        // would let the same coins be withdrawn and reported twice. When the save fails, the notice waits.
        Prefs.Save();
        Task durable = Prefs.WhenDurable();

        poptimenow!.Text = "Date: " + GameNumbers.Now(ReceiptDatePattern);
        popamount!.Text = "Amount: " + CoinsText(bitcoin);
        popaddress!.Text = "Address: " + dogeaddress!.Text;
        popup!.SetActive(true);

        StartCoroutine(Notice(taken: bitcoin, durable));
        error!.Text = SuccessText;
    }

    /// <summary>
    /// The dollars of <paramref name="coins"/> at <paramref name="rate"/>: the 32-bit product, widened and
    /// rounded to whole dollars with halves away from zero; null when that does not fit a 32-bit integer.
    /// </summary>
    private static double? Dollars(float rate, int coins)
    {
        double whole = GameNumbers.Round(rate * (float)coins, 0, MidpointRounding.AwayFromZero);
        return whole >= int.MinValue && whole <= int.MaxValue ? whole : null;
    }
}
