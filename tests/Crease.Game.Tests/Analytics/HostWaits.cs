using System.Diagnostics;
using Crease.Engine.Headless;

namespace Crease.Game.Tests.Analytics;

/// <summary>Waits on work that a pool thread finishes and hands back to the main thread.</summary>
public static class HostWaits
{
    /// <summary>Runs frames, letting real time pass between them, until <paramref name="condition"/> holds or <paramref name="seconds"/> of real time have gone; true when it held.</summary>
    /// <remarks>A frame count alone is no bound here: headless frames take microseconds, and a busy pool may start the work later than that.</remarks>
    public static bool StepUntilHandedBack(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
