namespace Crease.App.Tests.Rendering;

/// <summary>A test that opens a real window: skipped where there is no X display (run the tests under xvfb-run), except in CI, where it fails.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!HasDisplay && !InCi)
            Skip = "needs a display: run under xvfb-run -a";
    }

    /// <summary>True when an X or Wayland display is there to open windows on.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>True in continuous integration, where a window test must run rather than skip.</summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Fails the test at once when there is no display (in CI the test is not skipped).</summary>
    public static void RequireDisplay() => Assert.True(HasDisplay, "no display to open a window on: run the tests under xvfb-run -a (in CI a window test fails rather than skips)");

    /// <summary>Fails at once without a display, else returns what <paramref name="body"/> gives.</summary>
    public static T RequireDisplayThen<T>(Func<T> body)
    {
        RequireDisplay();
        return body();
    }
}

/// <summary>A table of cases that each open a real window: skipped without a display as <see cref="WindowFactAttribute"/> is.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.InCi)
            Skip = "needs a display: run under xvfb-run -a";
    }
}

/// <summary>The tests that open windows in this process, which raylib gives one window at a time.</summary>
/// <remarks>They run one at a time among themselves, beside the other tests, on the process's own X server (<see cref="ProcessDisplay"/>).
/// The window tests are spread over several test projects so that they take turns in several processes at once.</remarks>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Display";
}

/// <summary>The tests that measure the whole process (its managed heap, a pass's time), which other tests running beside them would disturb.</summary>
/// <remarks>They run alone, after the tests that run in parallel.</remarks>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Whole process";
}
