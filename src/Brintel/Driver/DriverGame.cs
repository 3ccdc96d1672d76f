using Brintel.Engine.Storage;
using System.Reflection;
using Brintel.Engine;
using Brintel.Game;
using Brintel.Game.Services;

namespace Brintel.Driver;

/// <summary>What the driver runs: how to put the game into a runtime, its main scene, and its process-wide reset.</summary>
public sealed class DriverGame
{
    public required Action<GameRuntime> Install { get; init; }
    public required string MainScene { get; init; }

    /// <summary>Puts the game's static values back to how a new process has them; called at every start.</summary>
    public Action ResetProcessState { get; init; } = static () => { };

    /// <summary>Where scripts find classes by simple name, besides the engine's assembly.</summary>
    public IReadOnlyList<Assembly> ClassAssemblies { get; init; } = [];

    /// <summary>The Brintel game with the program's settings.</summary>
    public static DriverGame Brintel(GameSettings settings) => new()
    {
        Install = runtime => BrintelGame.Install(runtime, settings, (runtime.Prefs as FilePreferenceStore)?.Directory),
        MainScene = BrintelGame.MainScene,
        ResetProcessState = BrintelGame.ResetProcessState,
        ClassAssemblies = [typeof(BrintelGame).Assembly],
    };
}
