/*
 * Bundles a headless host with a captured log, so a test can drive the engine and then assert on
 * what was logged.
 */
using Crease.Engine;
using Crease.Engine.Headless;

namespace Crease.Game.Tests.DataManager;

/// <summary>A headless run with a memory log attached, for one test.</summary>
public sealed class EngineRun : IDisposable
{
    public EngineRun(string? dataDirectory = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { DataDirectory = dataDirectory });
        Log.AddSink(Logs);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; } = new();

    public string DataDirectory => Host.DataDirectory;

    public void Dispose()
    {
        // Detached before the host goes, so lines logged during its shutdown don't reach Logs.
        Log.RemoveSink(Logs);
        Host.Dispose();
    }
}
