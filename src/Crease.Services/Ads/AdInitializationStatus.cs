namespace Crease.Services.Ads;

/// <summary>What the network reports when it has started: the state of each ad source.</summary>
public sealed class AdInitializationStatus
{
    /// <summary>A status listing <paramref name="sources"/> by name and state.</summary>
    public AdInitializationStatus(IReadOnlyDictionary<string, string> sources)
    {
        Sources = sources;
    }

    /// <summary>The state of each ad source.</summary>
    public IReadOnlyDictionary<string, string> Sources { get; }

    /// <inheritdoc/>
    public override string ToString()
        => "[" + string.Join(", ", Sources.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Key}: {s.Value}")) + "]";
}
