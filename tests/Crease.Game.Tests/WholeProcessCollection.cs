namespace Crease.Game.Tests;

/// <summary>The tests that hold the game to a time limit, which other tests running beside them would disturb.</summary>
/// <remarks>They run alone, after the tests that run in parallel.</remarks>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Whole process";
}
