using Brintel.Engine;
using Brintel.Game.Scenes;
using Brintel.Game.Services;
using Enemy;

namespace Brintel.Game;

/// <summary>Puts the game into a runtime: its scenes and the services its behaviours use.</summary>
public static class BrintelGame
{
    public const string MainScene = "Main";
    public const string LoginScene = "Login";

    /// <summary>
    /// Puts the game into <paramref name="runtime"/>. The signed-in player is kept in
    /// <paramref name="dataDirectory"/> (the data folder); with none, only in memory.
    /// </summary>
    public static void Install(GameRuntime runtime, GameSettings settings, string? dataDirectory = null)
    {
        runtime.Services.Add(settings);
        AnonymousAuth.SetUp(runtime, dataDirectory);
        runtime.Services.Add(new PostedNotices());
        runtime.Services.Add(new NoticeSender(settings));
        runtime.RegisterScene(MainScene, MainSceneBuilder.Build);
        runtime.RegisterScene(LoginScene, LoginSceneBuilder.Build);
    }

    /// <summary>
    /// Puts the game's process-wide values (its static totals and flags) back to how a new process has them.
    /// Hosts call it when they start the game again in the same process (the driver's restart, tests).
    /// </summary>
    public static void ResetProcessState()
    {
        Enemy.DBManager.score = 0;
        Enemy.DBManager.valid = 0;
        Cards.firstload = 0;
        SaleCard.clearposition = 0;
        SingletonHome.Reset();
        AnonymousAuth.ResetDefault();
    }
}
