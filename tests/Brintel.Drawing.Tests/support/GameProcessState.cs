namespace Brintel.Drawing.Tests;

/// <summary>Tests that run the game's static values share this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessState
{
    public const string Name = "Game process state";
}
