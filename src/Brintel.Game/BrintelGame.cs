using Brintel.Engine;
using Brintel.Game.Scenes;
using Brintel.Game.Services;

namespace Brintel.Game;

/// <summary>Puts the game into a runtime: its scenes and the services its behaviours use.</summary>
public static class BrintelGame
{
    public const string MainScene = "Main";
    public const string LoginScene = "Login";

    public static void Install(GameRuntime runtime, GameSettings settings)
    {
        runtime.Services.Add(settings);
        runtime.RegisterScene(MainScene, MainSceneBuilder.Build);
    }
}
