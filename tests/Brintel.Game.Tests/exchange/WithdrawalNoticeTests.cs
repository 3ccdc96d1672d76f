using System.Globalization;
using System.Text;
using Brintel.Engine.Storage;
using Brintel.Engine.Tests.Storage;
using Brintel.Game.Services;
using Brintel.Game.State;
using Brintel.Game.Tests.Services;
using Brintel.Game.Tests.Support;
using ExchangeBehaviour = Enemy.Exchange;

namespace Brintel.Game.Tests.Exchange;

/// <summary>The withdrawal notice against a real HTTP server on loopback.</summary>
[Collection(ProcessState.Name)]
public class WithdrawalNoticeTests
{
    public WithdrawalNoticeTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    private static ExchangeDesk DeskFor(string site, float coins = 100) => new(coins, new GameSettings { SiteAddress = site });

    /// <summary>A withdrawal of 25 coins to D9x/+z by the player abc who was granted 2 gtx1060 and 1 new card.</summary>
    private static void WithdrawTheExample(ExchangeDesk desk)
    {
        // The label normally follows the signed-in player's id; here it holds the example's.
        desk.Game.Scene.AllObjects().Select(o => o.GetComponent<UserIdText>()).Single(u => u != null)!.Enabled = false;
        desk.Game.Object("namenow").GetComponent<Brintel.Engine.Label>()!.Text = "abc";
        desk.Game.Prefs.SetFloat(PrefKeys.Miner(1), 2);
        desk.Game.Prefs.SetFloat(PrefKeys.Miner(4), 1);
        desk.Type("amount", "25");
        desk.Type("address", "D9x/+z");
        Assert.Equal(ExchangeBehaviour.SuccessText, desk.TapEnter());
    }

    [Fact]
    public void The_notice_on_the_wire()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer("0"));
        var desk = DeskFor(server.Site);
        WithdrawTheExample(desk);
        Assert.Equal([FormEncodingTests.ExampleBody], desk.Notices);
        Assert.True(desk.Settle());

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST /phpmailer/mail.php HTTP/1.1", request.RequestLine);
        Assert.Equal([$"127.0.0.1:{server.Port}"], request.Header("Host"));
        Assert.Equal(["application/x-www-form-urlencoded"], request.Header("Content-Type"));
        Assert.Equal([FormEncodingTests.ExampleBody.Length.ToString(CultureInfo.InvariantCulture)], request.Header("Content-Length"));
        Assert.Empty(request.Header("Transfer-Encoding"));
        Assert.Empty(request.Header("Expect"));
        Assert.Equal(System.Text.Encoding.ASCII.GetBytes(FormEncodingTests.ExampleBody), request.Body);
    }

    [Fact]
    public void A_withdrawal_that_cannot_be_saved_holds_its_notice_until_it_is_on_disk()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer("0"));
        string dir = Directory.CreateTempSubdirectory("brintel-held-").FullName;
        try
        {
            using var store = FilePreferenceStore.Open(dir);
            var desk = new ExchangeDesk(100, new GameSettings { SiteAddress = server.Site }, store);
            desk.Type("amount", "10");
            Assert.True(store.Flush());
            // Immutable, the folder takes no new file, even from root.
            Chattr.Set("+i", dir);
            try
            {
                Assert.Equal(ExchangeBehaviour.SuccessText, desk.TapEnter());
                desk.Game.Frame(60);
                Assert.True(desk.ReceiptShown);
                Assert.Equal(90f, desk.Coins);
                Assert.Equal("the data folder may not be written", store.SaveProblem);
                Assert.Empty(desk.Notices);
                Assert.Empty(server.Requests);
                Assert.Equal([ExchangeBehaviour.HeldLog(10, "the data folder may not be written")], desk.Game.NewLog());
            }
            finally
            {
                Chattr.Set("-i", dir);
            }

            // The store saves on its own once it can; the notice follows.
            Assert.True(desk.Settle());
            Assert.Null(store.SaveProblem);
            Assert.Contains("&coins=10%20DOGE&", Assert.Single(server.Requests).BodyText);
            Assert.Equal([ExchangeBehaviour.ReleasedLog(10), "Email sent successfully."], desk.Game.NewLog());
            using var onDisk = FilePreferenceStore.Open(dir);
            Assert.Equal(90f, onDisk.GetFloat(PrefKeys.Balbit));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Held_notices_outlive_the_scene_and_each_leaves_once_in_order()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer("0"));
        string dir = Directory.CreateTempSubdirectory("brintel-held-").FullName;
        try
        {
            using var store = FilePreferenceStore.Open(dir);
            var desk = new ExchangeDesk(100, new GameSettings { SiteAddress = server.Site }, store);
            Assert.True(store.Flush());
            Chattr.Set("+i", dir);
            try
            {
                foreach (string amount in new[] { "10", "20" })
                {
                    desk.Type("amount", amount);
                    Assert.Equal(ExchangeBehaviour.SuccessText, desk.TapEnter());
                }
                // The player logs out: the scene with the withdrawals' routines is gone.
                desk.TapClose();
                desk.Game.Tap("Settings");
                desk.Game.Tap("logout");
                desk.Game.Frame(60);
                Assert.Equal(BrintelGame.LoginScene, desk.Game.Runtime.ActiveScene!.Name);
                Assert.Empty(desk.Notices);
                Assert.Empty(server.Requests);
            }
            finally
            {
                Chattr.Set("-i", dir);
            }

            // The store saves on its own once it can; both notices follow, though no routine waits for them.
            Assert.True(desk.Settle());
            desk.Game.Frame(10);
            Assert.True(desk.Settle());
            string[] coins = ["coins=10%20DOGE", "coins=20%20DOGE"];
            Assert.Equal(coins, desk.Notices.Select(CoinsOf));
            Assert.Equal(coins, server.Requests.Select(r => CoinsOf(r.BodyText)).Order());
            Assert.Equal([ExchangeBehaviour.ReleasedLog(10), ExchangeBehaviour.ReleasedLog(20)],
                desk.Game.Log.Where(l => l.StartsWith("The withdrawal of ", StringComparison.Ordinal) && l.EndsWith("is sent.", StringComparison.Ordinal)));
            using var onDisk = FilePreferenceStore.Open(dir);
            Assert.Equal(70f, onDisk.GetFloat(PrefKeys.Balbit));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string CoinsOf(string body) => body.Split('&').Single(f => f.StartsWith("coins=", StringComparison.Ordinal));

    /// <summary>Only an answer of exactly "0" counts as accepted; the answer never touches the game.</summary>
    [Theory]
    [InlineData(200, "0", "Email sent successfully.")]
    [InlineData(200, "0\n", "Error, 0\n")]
    [InlineData(200, " 0", "Error,  0")]
    [InlineData(200, "", "Error, ")]
    [InlineData(500, "mailer down", "Error, mailer down")]
    [InlineData(404, "<h1>Not Found</h1>", "Error, <h1>Not Found</h1>")]
    [InlineData(302, "moved", "Error, moved")]
    public void Each_answer_is_logged(int status, string answer, string logged)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer(answer, status, "Status"));
        var desk = DeskFor(server.Site);
        desk.Type("amount", "10");
        desk.TapEnter();
        // Closing the panel does not stop the notice: the request is out, and its answer is still logged.
        desk.TapClose();
        Assert.True(desk.Settle());

        Assert.Equal([logged], desk.Game.NewLog());
        Assert.Single(server.Requests);
        Assert.Equal(90f, desk.Coins);
        Assert.Equal(10f, desk.Dollars);
        Assert.Equal("", desk.Message);
    }

    /// <summary>
    /// The notice reports the coins that were taken, in the same form as the receipt, whatever the entry's text
    /// looks like and even when the player types between the frame that read the amount and the tap.
    /// </summary>
    [Theory]
    [InlineData("+25", null, 25)]
    [InlineData(" 25 ", null, 25)]
    [InlineData("0000000010", null, 10)]
    [InlineData("10", "100", 10)]
    [InlineData("12", "", 12)]
    [InlineData("40", "4o", 40)]
    public void The_notice_states_the_coins_that_were_taken(string typed, string? typedWhileHeld, int taken)
    {
        var desk = DeskFor($"http://127.0.0.1:{LoopbackServer.ClosedPort()}");
        desk.Type("amount", typed);
        desk.Game.Host.Press(desk.Game.Object("enter"));
        if (typedWhileHeld != null) desk.Type("amount", typedWhileHeld);
        desk.Game.Host.Release();

        Assert.Equal(100f - taken, desk.Coins);
        Assert.Equal($"Amount: {taken} DOGE", desk.Game.Label("popamount"));
        Assert.Contains($"&coins={taken}%20DOGE&", Assert.Single(desk.Notices));
    }

    /// <summary>
    /// An answer is kept up to the bound, and logged by its start and its length; one byte more and it is a failed
    /// answer, logged as no answer.
    /// </summary>
    [Theory]
    [InlineData(ExchangeBehaviour.AnswerLogged, true)]
    [InlineData(NoticeSender.AnswerLimit, true)]
    [InlineData(NoticeSender.AnswerLimit + 1, false)]
    [InlineData(50_000_000, false)]
    public void An_answer_beyond_the_bound_is_a_failed_one(int length, bool kept)
    {
        string answer = new('x', length);
        using var server = new LoopbackServer(_ => LoopbackServer.Answer(answer));
        var desk = DeskFor(server.Site);
        desk.Type("amount", "10");
        desk.TapEnter();
        Assert.True(desk.Settle());

        string logged = length <= ExchangeBehaviour.AnswerLogged ? answer
            : $"{answer[..ExchangeBehaviour.AnswerLogged]}… ({length} characters in all)";
        Assert.Equal(["Error, " + (kept ? logged : "")], desk.Game.NewLog());
        Assert.Equal(90f, desk.Coins);
    }

    [Fact]
    public async Task An_endless_answer_is_cut_off_at_the_bound()
    {
        long sent = 0;
        var hungUp = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(async (_, stream) =>
        {
            byte[] chunk = Encoding.ASCII.GetBytes("4000\r\n" + new string('x', 0x4000) + "\r\n");
            try
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nTransfer-Encoding: chunked\r\n\r\n"));
                while (true)
                {
                    await stream.WriteAsync(chunk);
                    Interlocked.Add(ref sent, chunk.Length);
                }
            }
            finally
            {
                hungUp.TrySetResult();
            }
        });
        var desk = DeskFor(server.Site);
        desk.Type("amount", "10");
        desk.TapEnter();
        Assert.True(desk.Settle());
        await hungUp.Task.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(["Error, "], desk.Game.NewLog());
        // What the server got out before the game hung up is the bound plus what the sockets' buffers hold.
        Assert.InRange(Interlocked.Read(ref sent), NoticeSender.AnswerLimit, 64L << 20);
    }

    [Fact]
    public void A_refused_connection_logs_an_empty_answer_and_still_sends_every_field()
    {
        var desk = DeskFor($"http://127.0.0.1:{LoopbackServer.ClosedPort()}");
        desk.Type("amount", "10");
        desk.TapEnter();
        Assert.True(desk.Settle());

        Assert.Equal(["Error, "], desk.Game.NewLog());
        Assert.Equal(
            [$"apps=Brintel&uid={desk.UserId}&coins=10%20DOGE&address=&miner=M1%3a%200%20pcs%20%3cbr%3e%20M2%3a%200%20pcs%20%3cbr%3e%20" +
             "M3%3a%200%20pcs%20%3cbr%3e%20M4%3a%200%20pcs"],
            desk.Notices);
        Assert.True(desk.ReceiptShown);
        Assert.Equal(90f, desk.Coins);
    }

    [Fact]
    public void Two_notices_in_flight_at_once_each_log_their_own_answer()
    {
        // Neither request is answered before both have arrived, so the second is sent while the first waits.
        using var server = new LoopbackServer(r => LoopbackServer.Answer(r.BodyText.Contains("address=first") ? "0" : "later"),
            holdUntil: 2);
        var desk = DeskFor(server.Site);
        desk.Type("amount", "10");
        desk.Type("address", "first");
        desk.TapEnter();
        desk.Type("address", "second");
        desk.TapEnter();
        Assert.True(desk.Settle());

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(["Email sent successfully.", "Error, later"], desk.Game.NewLog().Order());
        Assert.Equal(80f, desk.Coins);
        Assert.Equal(2, desk.Notices.Count);
    }

    [Fact]
    public void SentEmailButton_sends_one_more_notice_for_each_call()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer("0"));
        var desk = DeskFor(server.Site);
        desk.Type("amount", "12");
        desk.Type("address", "DAbc");
        desk.Enter.SentEmailButton();
        desk.Enter.SentEmailButton();
        Assert.True(desk.Settle());

        Assert.Equal(2, server.Requests.Count);
        Assert.All(server.Requests, r => Assert.Contains("coins=12%20DOGE&address=DAbc&", r.BodyText));
        Assert.Equal(["Email sent successfully.", "Email sent successfully."], desk.Game.NewLog());
        Assert.Equal(100f, desk.Coins);
    }

    [Fact]
    public void A_server_whose_certificate_the_platform_does_not_trust_gets_no_notice()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer("0"), certificate: LoopbackServer.SelfSignedCertificate());
        var desk = DeskFor(server.Site);
        desk.Type("amount", "10");
        desk.TapEnter();
        Assert.True(desk.Settle());

        Assert.Equal(["Error, "], desk.Game.NewLog());
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData("https://brintel.example", "https://brintel.example/phpmailer/mail.php")]
    [InlineData("https://brintel.example/", "https://brintel.example/phpmailer/mail.php")]
    [InlineData("https://brintel.example/game", "https://brintel.example/game/phpmailer/mail.php")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/phpmailer/mail.php")]
    [InlineData("http://localhost:8080", "http://localhost:8080/phpmailer/mail.php")]
    [InlineData("http://[::1]:8080", "http://[::1]:8080/phpmailer/mail.php")]
    [InlineData("http://brintel.example", null)]
    [InlineData("http://10.0.0.1", null)]
    [InlineData("ftp://brintel.example", null)]
    [InlineData("https://user:secret@brintel.example", null)]
    [InlineData("https://brintel.example?x=1", null)]
    [InlineData("brintel.example", null)]
    [InlineData("", null)]
    public void Notices_go_over_https_or_plain_http_on_loopback_only(string site, string? endpoint)
    {
        Assert.Equal(endpoint, NoticeSender.EndpointOf(site)?.AbsoluteUri);
    }

    [Fact]
    public async Task A_site_the_game_may_not_post_to_answers_nothing()
    {
        var sender = new NoticeSender(new GameSettings { SiteAddress = "http://brintel.example" });
        Assert.Null(sender.Endpoint);
        Assert.Equal("", await sender.PostAsync("apps=Brintel"));
    }
}
