namespace Crease.Services.Vibration;

/// <summary>One request made of a vibrator.</summary>
/// <param name="Kind">What was asked.</param>
/// <param name="Milliseconds">The length for a duration, the total on time for a pattern, 0 otherwise.</param>
/// <param name="Pattern">The off and on times of a pattern (a copy), empty otherwise.</param>
/// <param name="Repeat">The repeat index of a pattern, -1 otherwise.</param>
public readonly record struct VibrationRequest(VibrationRequestKind Kind, long Milliseconds, IReadOnlyList<long> Pattern, int Repeat)
{
    /// <summary>A request of a given length.</summary>
    public static VibrationRequest ForDuration(long milliseconds) => new(VibrationRequestKind.Duration, milliseconds, [], -1);

    /// <summary>A pattern request; the pattern is copied.</summary>
    public static VibrationRequest ForPattern(IReadOnlyList<long> pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        long on = 0;
        for (var i = 1; i < pattern.Count; i += 2)
            on += Math.Max(0, pattern[i]);
        return new(VibrationRequestKind.Pattern, on, [.. pattern], repeat);
    }
}
