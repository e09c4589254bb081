using System.Collections.Concurrent;

namespace Crease.Game.Tests.Ads;

/// <summary>Records named events with the thread each came on; safe from any thread.</summary>
internal sealed class EventRecorder
{
    private readonly ConcurrentQueue<(string Name, int Thread)> _events = new();

    public IReadOnlyList<string> Names => [.. _events.Select(e => e.Name)];

    public IReadOnlyList<int> Threads => [.. _events.Select(e => e.Thread).Distinct()];

    public void Add(string name) => _events.Enqueue((name, Environment.CurrentManagedThreadId));

    public Action For(string name) => () => Add(name);
}
