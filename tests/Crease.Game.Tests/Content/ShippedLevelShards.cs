using System.Reflection;
using Xunit.Sdk;
using Xunit.v3;

namespace Crease.Game.Tests.Content;

/// <summary>Marks a test class as one share of the shipped levels: every <see cref="Of"/>-th level file from the <see cref="Index"/>-th on.</summary>
/// <remarks>The cases of one test class run one after another; a per-level check split over several classes runs side by side.</remarks>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class LevelShardAttribute(int index, int of) : Attribute
{
    public int Index { get; } = index;

    public int Of { get; } = of;
}

/// <summary>The shipped level files of the test class's <see cref="LevelShardAttribute"/> share (all of them without one), one case each.</summary>
internal sealed class ShippedLevelFilesAttribute : DataAttribute
{
    public override ValueTask<IReadOnlyCollection<ITheoryDataRow>> GetData(MethodInfo testMethod, DisposalTracker disposalTracker)
    {
        var shard = testMethod.ReflectedType?.GetCustomAttribute<LevelShardAttribute>();
        IReadOnlyCollection<ITheoryDataRow> rows = [.. Directory.GetFiles(ContentFixture.Paths.Levels, "*.json").Order(StringComparer.Ordinal).Select(Path.GetFileName).OfType<string>()
            .Where((_, i) => shard is null || i % shard.Of == shard.Index)
            .Select(file => new TheoryDataRow(file))];
        return new(rows);
    }

    public override bool SupportsDiscoveryEnumeration() => true;
}
