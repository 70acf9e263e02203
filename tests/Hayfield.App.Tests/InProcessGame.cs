namespace Hayfield.App.Tests;

/// <summary>Tests that also step the game in this process (its engine is one per process) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";
}
