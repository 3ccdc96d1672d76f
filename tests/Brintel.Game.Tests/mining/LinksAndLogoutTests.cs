/*
 * Follows the player out of the settings panel, either to a web page or through logout to the
 * login scene and back. OpenSettings brings a new game to the point where the panel's controls can
 * be tapped, and each test continues from there. The link tests read the addresses handed to the
 * host, while the logout tests compare the user, the stored balance and the cards before and after
 * the change of scene.
 */
using Brintel.Engine.Storage;
using Brintel.Game.Services;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using Enemy;

namespace Brintel.Game.Tests.Mining;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because DBManager's totals and AnonymousAuth.DefaultInstance are static and shared by the whole
/// process.
/// </summary>
[Collection(ProcessState.Name)]
public class LinksAndLogoutTests
{
    /// <summary>
    /// The taps follow the order in which the panels come up: the first-run notice has to be agreed
    /// to and the daily panel closed before Settings is tapped. Stores passed in should therefore
    /// be ones that still get the notice.
    /// </summary>
    private static AccountGame OpenSettings(GameSettings? settings = null, MemoryPreferenceStore? prefs = null)
    {
        var game = new AccountGame(prefs, settings: settings);
        game.Frame();
        game.Settle();
        game.Tap("agree");
        game.Tap("closedaily");
        game.Tap("Settings");
        return game;
    }

    [Theory]
    [InlineData("terms", "https://operator.test/terms/")]
    [InlineData("privacy", "https://operator.test/privacy/")]
    [InlineData("rate", "https://search.test/search?q=1+doge+to+usd")]
    public void Each_link_opens_its_page_under_the_configured_address(string control, string url)
    {
        // The configured address may end with a slash or not; both forms must give the same URL,
        // with exactly one slash at the join.
        foreach (string slash in new[] { "", "/" })
        {
            var game = OpenSettings(new GameSettings
            {
                SiteAddress = "https://operator.test" + slash,
                SearchAddress = "https://search.test" + slash,
            });
            // Empties the list of opened URLs, so that the check below sees only what this one tap
            // opened.
            game.Host.TakeUrls();

            game.Tap(control);

            Assert.Equal([url], game.Host.TakeUrls().ToArray());
        }
    }

    [Fact]
    public void The_default_addresses_are_secure()
    {
        var game = OpenSettings();
        foreach (var control in new[] { "terms", "privacy", "rate" }) game.Tap(control);

        Assert.Equal(
            ["https://brintel.example/terms/", "https://brintel.example/privacy/", "https://www.google.com/search?q=1+doge+to+usd"],
            game.Host.OpenedUrls.ToArray());
        Assert.All(game.Host.OpenedUrls, u => Assert.StartsWith("https://", u));
    }

    [Fact]
    public void Logout_goes_to_the_login_scene_and_leaves_the_player_signed_in()
    {
        var prefs = new MemoryPreferenceStore();
        var game = OpenSettings(prefs: prefs);
        // These references are taken before the tap because logout replaces the scene; the old
        // controller and user are still needed for the checks afterwards.
        var controller = game.Controller;
        var auth = game.Auth;
        var user = auth.CurrentUser!;
        // Non-zero values make the later check tell: a logout that cleared the totals would leave
        // 0 and 0.
        DBManager.score = 12;
        DBManager.valid = 7;

        game.Tap("logout");

        Assert.Equal(BrintelGame.LoginScene, game.Runtime.ActiveScene!.Name);
        Assert.Equal((12, 7), (DBManager.score, DBManager.valid));
        Assert.Same(auth, AnonymousAuth.DefaultInstance);
        Assert.Same(user, auth.CurrentUser);
        Assert.Null(controller.auth);
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception")); // both handlers came off cleanly

        // The controller is gone and so is its state-changed handler: a sign-out now logs nothing.
        int lines = game.Log.Count;
        auth.SignOut();
        game.Frame(2);
        Assert.Equal(lines, game.Log.Count);
    }

    [Fact]
    public void The_login_scene_says_accounts_are_not_available_and_leads_back_to_the_game()
    {
        var prefs = new MemoryPreferenceStore();
        var game = OpenSettings(prefs: prefs);
        var user = game.Auth.CurrentUser!;
        // The balance and the card in slot 1 are written to the store while the game runs, so the
        // main scene can show them on return only by reading the store again.
        prefs.SetFloat(PrefKeys.Balbit, 3f);
        prefs.SetFloat(PrefKeys.Slot(1), CardKind.Gtx1080.Code);
        game.Tap("logout");
        game.Frame();
        Assert.Equal("Accounts are not available yet. Your progress stays on this device.", game.Label("noaccountstext"));
        Assert.True(game.Shown("noaccounts"));

        game.Tap("backtogame");

        Assert.Equal(BrintelGame.MainScene, game.Runtime.ActiveScene!.Name);
        game.Frame();
        Assert.Equal("3 DOGE", game.Label("balance"));
        Assert.False(game.Shown("FirstBeforeStarting"));
        // The array counts from zero, so slot 1 is entry 0.
        Assert.NotNull(game.Controller.card[0]);
        Assert.Same(user, game.Auth.CurrentUser);
        Assert.Equal(0, game.Runtime.QuitRequests);
    }
}
