namespace Enemy;

// The player's identity, the daily reward and the scene's own operations.
public sealed partial class ZavUvare
{
    public void InitializeFirebase()
    {
    }

    public void SignAnonymous()
    {
    }

    /// <summary>Shown on the user-id labels until the sign-in has given the player an id.</summary>
    private string CurrentUserId() => "not signed in";

    /// <summary>The player agrees to the first-run notice; nothing is stored.</summary>
    public void IAgree() => FirstBeforeStarting!.SetActive(false);
}
