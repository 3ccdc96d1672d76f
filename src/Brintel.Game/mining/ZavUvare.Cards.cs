namespace Enemy;

// Card restoration, passive income and the slot clean-up.
public sealed partial class ZavUvare
{
    /// <summary>Restores the coin labels, the saved cards and the selected wallpaper.</summary>
    public void LoadGame()
    {
    }

    /// <summary>One income tick, every 2 seconds.</summary>
    public void EverySecond()
    {
    }

    private void CleanUpSlots()
    {
    }
}
