namespace Enemy;

/// <summary>
/// The two in-memory totals of the process. Never stored: both are 0 when the process starts and survive
/// scene loads.
/// </summary>
public static class DBManager
{
    /// <summary>Shown on three dollar labels of the main scene. Nothing in the game raises it.</summary>
    public static int score;

    /// <summary>Dollars of the withdrawals made since the process started.</summary>
    public static int valid;
}
