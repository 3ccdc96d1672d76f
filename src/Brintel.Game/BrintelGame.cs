using Brintel.Engine;
using Brintel.Game.Scenes;
using Brintel.Game.Services;
using Enemy;

namespace Brintel.Game;

/// <summary>Puts the game into a runtime: its scenes and the services its behaviours use.</summary>
public static partial class BrintelGame
{
    public const string MainScene = "Main";
    public const string LoginScene = "Login";

    /// <summary>The screen both scenes are laid out on: 540x960 reference pixels, a world camera 10 units tall.</summary>
    public static readonly ReferenceScreen Screen = new(540f, 960f, 10f);

    /// <summary>The game as hosts run it, with these settings.</summary>
    public static GameDescription Description(GameSettings settings) => new()
    {
        Install = (runtime, dataDirectory) => Install(runtime, settings, dataDirectory),
        FirstScene = MainScene,
        Screen = Screen,
        ResetProcessState = ResetProcessState,
        Assemblies = [typeof(BrintelGame).Assembly],
        Replay = Replay,
    };

    // The signed-in player is kept in the data folder; with none, only in memory.
    private static void Install(GameRuntime runtime, GameSettings settings, string? dataDirectory = null)
    {
        runtime.Services.Add(settings);
        AnonymousAuth.SetUp(runtime, dataDirectory);
        var posted = new PostedNotices();
        runtime.Services.Add(posted);
        runtime.Services.Add(new NoticeOutbox(new NoticeSender(settings), posted, runtime.Background, runtime.Log));
        runtime.RegisterScene(MainScene, MainSceneBuilder.Build);
        runtime.RegisterScene(LoginScene, LoginSceneBuilder.Build);
    }

    /// <summary>
    /// Puts the game's process-wide values (its static totals and flags) back to how a new process has them.
    /// Every start runs it; tests also call it when they are done with the game.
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
