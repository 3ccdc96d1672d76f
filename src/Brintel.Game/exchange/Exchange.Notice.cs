using System.Collections;
using Brintel.Engine;
using Brintel.Game.Services;
using Brintel.Game.State;

namespace Enemy;

// The withdrawal notice: the form reported to the operator's server after a withdrawal, and the routine that
// sends it and logs the answer.
public sealed partial class Exchange
{
    public const string ProductName = "Brintel";
    public const string NoticeAcceptedLog = "Email sent successfully.";
    public const string NoticeFailedLog = "Error, ";

    /// <summary>Sends one more withdrawal notice. Scene controls may be bound to it.</summary>
    public void SentEmailButton()
    {
        StartCoroutine(EmailEnumerator());
    }

    /// <summary>
    /// A new notice routine bound to this instance, reporting the amount the entry holds when it starts, read
    /// by the whole-number parse. Its first step, run when it is started, reads the labels and the card counts
    /// and sends the request; its second, once the request has completed, logs the answer.
    /// </summary>
    public IEnumerator EmailEnumerator() => Notice(taken: null);

    /// <summary>
    /// The notice routine. A withdrawal passes the coins it took, so that the operator is told the amount that
    /// left the balance rather than whatever the entry's text says by now.
    /// </summary>
    private IEnumerator Notice(int? taken)
    {
        string body = NoticeBody(taken ?? GameNumbers.ParseWhole(amountexchanged!.Text));
        Service<PostedNotices>().Add(body);
        Task<string> request = Service<NoticeSender>().PostAsync(body);
        yield return new WaitForTask(request);

        string answer = request.Result;
        Log(answer == "0" ? NoticeAcceptedLog : NoticeFailedLog + answer);
    }

    /// <summary>The five fields of the notice, encoded and joined as the server reads them.</summary>
    private string NoticeBody(int coins) => FormEncoding.Join(
    [
        ("apps", ProductName),
        ("uid", namenow!.Text),
        ("coins", CoinsText(coins)),
        ("address", dogeaddress!.Text),
        ("miner", CardSummary()),
    ]);

    /// <summary>An amount of coins as the receipt and the notice both state it.</summary>
    private static string CoinsText(int coins) => GameNumbers.Text(coins) + " DOGE";

    /// <summary>The cards granted per kind, with the line breaks the operator's mail shows them with.</summary>
    private string CardSummary() => string.Join(" <br> ",
        CardKind.Each(k => "M" + k.Number + ": " + GameNumbers.Text(Prefs.GetFloat(k.CountKey)) + " pcs"));
}
