using System.Globalization;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Game.State;

namespace Enemy;

// The player's identity, the daily reward and the scene's own operations.
public sealed partial class ZavUvare
{
    /// <summary>What one claimed daily reward adds to the coin balance, whatever the day's record says.</summary>
    public const float DailyReward = 0.05f;

    public const string TermsPath = "/terms/";
    public const string PrivacyPath = "/privacy/";
    public const string RateSearch = "/search?q=1+doge+to+usd";

    public void InitializeFirebase()
    {
        Log("Setting up Firebase Auth");
        auth = AnonymousAuth.DefaultInstance;
        auth!.StateChanged += AuthStateChanged;
        AuthStateChanged(null, null);
    }

    /// <summary>Logs each sign-in and sign-out the client reports, once per user object.</summary>
    public void AuthStateChanged(object? sender, EventArgs? eventArgs)
    {
        var current = auth!.CurrentUser;
        var seen = Volatile.Read(ref user);
        if (ReferenceEquals(current, seen)) return;
        bool signedIn = current != null;
        if (!signedIn && seen != null) Log("Signed out " + seen.UserId);
        Interlocked.Exchange(ref user, current);
        if (signedIn) Log("Signed in " + current!.UserId);
    }

    /// <summary>
    /// Starts the anonymous sign-in and returns at once. Its completion runs on a worker thread and touches
    /// nothing but <see cref="user"/> and the (thread-safe) debug log.
    /// </summary>
    public void SignAnonymous()
    {
        auth = AnonymousAuth.DefaultInstance;
        var log = Runtime!.Log;
        var completion = auth!.SignInAnonymouslyAsync().ContinueWith(task =>
        {
            if (task.IsCanceled || task.IsFaulted)
            {
                _ = task.Exception;
                return;
            }
            var signedIn = task.Result;
            Interlocked.Exchange(ref user, signedIn);
            log.Write(string.Format(CultureInfo.CurrentCulture, "User signed in successfully: {0} ({1})",
                signedIn.DisplayName, signedIn.UserId));
        });
        Runtime.Background.Track(completion);
    }

    /// <summary>Shown on the user-id labels: the client's current user, or a hint until the sign-in gives one.</summary>
    private string CurrentUserId() => auth?.CurrentUser?.UserId ?? "not signed in";

    protected override void OnEnable() =>
        DailyRewards.GetInstance(GameObject.Scene, 0)!.onClaimPrize += OnClaimPrizeDailyRewards;

    protected override void OnDisable() =>
        DailyRewards.GetInstance(GameObject.Scene, 0)!.onClaimPrize -= OnClaimPrizeDailyRewards;

    protected override void OnDestroy()
    {
        if (auth != null) auth.StateChanged -= AuthStateChanged;
        auth = null;
    }

    public void OnClaimPrizeDailyRewards(int day)
    {
        var record = DailyRewards.GetInstance(GameObject.Scene, 0)!.GetReward(day);
        Log(record.Unit);
        Log(GameNumbers.Text(record.Amount));
        Prefs.SetFloat(PrefKeys.Balbit, Prefs.GetFloat(PrefKeys.Balbit) + DailyReward);
        Prefs.Save();
    }

    public void Button_TermsCondition() => OpenUrl(Site + TermsPath);

    public void Button_Privacy() => OpenUrl(Site + PrivacyPath);

    /// <summary>Searches the web for the coin's dollar rate.</summary>
    public void View_Curs() => OpenUrl(Service<GameSettings>().SearchAddress + RateSearch);

    /// <summary>The player agrees to the first-run notice; nothing is stored.</summary>
    public void IAgree() => FirstBeforeStarting!.SetActive(false);

    /// <summary>Goes to the login scene; the player stays signed in.</summary>
    public void Logout() => LoadScene(BrintelGame.LoginScene);

    private string Site => Service<GameSettings>().SiteAddress;
}
