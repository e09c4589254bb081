using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Crease.App.Tests.Rendering;

/// <summary>One thread for every window the tests open in this process.</summary>
/// <remarks>
/// The windowing library and the GL driver expect windows to be opened, drawn and closed from one thread for
/// the process's whole life; the test runner would otherwise hand each test a pool thread of its own, which
/// crashes the process now and then inside the driver. Window tests share the display collection, so one window
/// is open at a time.
/// </remarks>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> _work = [];
    private static readonly Thread _thread = StartThread();

    /// <summary>Runs <paramref name="body"/> on the window thread and waits for it; exceptions come back to the caller.</summary>
    public static T Invoke<T>(Func<T> body)
    {
        WindowFactAttribute.RequireDisplay();
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        // The body runs in the calling test's context, so that the run it starts is that test's alone.
        var context = ExecutionContext.Capture()!;
        _work.Add(() =>
        {
            try
            {
                ExecutionContext.Run(context, _ => result = body(), null);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    private static Thread StartThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable())
                work();
        })
        {
            IsBackground = true,
            Name = "Test windows",
        };
        thread.Start();
        return thread;
    }
}
