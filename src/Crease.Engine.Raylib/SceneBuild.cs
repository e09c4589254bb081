using System.Runtime.ExceptionServices;

namespace Crease.Engine.Raylib;

/// <summary>A run's scene being built on a thread of its own, while the window thread opens the window.</summary>
/// <remarks>
/// The thread starts in the calling flow's run context (a new thread carries it along), so what the build logs and
/// makes belongs to the run. The window thread leaves the run alone until <see cref="Wait"/> has returned: from then
/// on everything the build made is the window thread's, as if it had built it itself. A build that throws rethrows
/// from <see cref="Wait"/>, with its own stack.
/// </remarks>
internal sealed class SceneBuild : IDisposable
{
    // As deep as the main thread's own stack: a scene is built by recursion over its hierarchy.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Thread _thread;
    private ExceptionDispatchInfo? _failure;

    /// <summary>Starts <paramref name="build"/> of <paramref name="runtime"/>'s scene.</summary>
    public SceneBuild(EngineRuntime runtime, Action<EngineRuntime> build)
    {
        _thread = new Thread(() =>
        {
            try
            {
                build(runtime);
            }
            catch (Exception ex)
            {
                _failure = ExceptionDispatchInfo.Capture(ex);
            }
        }, StackBytes)
        {
            Name = "Scene build",
            IsBackground = true,
        };
        _thread.Start();
    }

    /// <summary>Waits for the build to end; rethrows what it threw.</summary>
    public void Wait()
    {
        _thread.Join();
        _failure?.Throw();
    }

    /// <summary>Waits for the build to end, leaving what it threw unsaid (the run is ending for another reason).</summary>
    public void WaitQuietly() => _thread.Join();

    /// <summary>Never leaves the build running past the window's run.</summary>
    public void Dispose() => _thread.Join();
}
