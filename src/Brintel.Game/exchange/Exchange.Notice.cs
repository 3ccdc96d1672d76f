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

    /// <summary>The most of an answer the log gets: any real answer is a few characters, an error page's start says enough.</summary>
    public const int AnswerLogged = 300;

    public static string HeldLog(int coins, string? problem) =>
        $"The withdrawal of {CoinsText(coins)} is not on disk yet ({problem ?? "the save has not finished"}); its notice waits until it is, and is not sent if the game ends first.";

    public static string ReleasedLog(int coins) => $"The withdrawal of {CoinsText(coins)} is on disk now; its notice is sent.";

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
    public IEnumerator EmailEnumerator() => Notice(taken: null, Task.CompletedTask);

    /// <summary>
    /// The notice routine. A withdrawal passes the coins it took, so that the operator is told the amount that
    /// left the balance rather than whatever the entry's text says by now, and the store's word that the debit
    /// is on disk: until then the notice, read at once, is held by the game's outbox, which sends it even when
    /// this routine has ended with its scene; a game that ends first sends none.
    /// </summary>
    private IEnumerator Notice(int? taken, Task durable)
    {
        int coins = taken ?? GameNumbers.ParseWhole(amountexchanged!.Text);
        string body = NoticeBody(coins);
        if (!durable.IsCompleted) Log(HeldLog(coins, Prefs.SaveProblem));
        Task<string> request = Service<NoticeOutbox>().Send(body, durable, ReleasedLog(coins));
        yield return new WaitForTask(request);

        string answer = request.Result;
        Log(answer == "0" ? NoticeAcceptedLog : NoticeFailedLog + TextCut.Shortened(answer, AnswerLogged));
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
