using Crease.Services.Vibration;
namespace Crease.Testing.Vibration;

/// <summary>A vibrator that only writes down what it was asked, for tests.</summary>
public sealed class RecordingVibrator : IVibrator
{
    private readonly List<VibrationRequest> _requests = [];

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<VibrationRequest> Requests => _requests;

    /// <summary>The lengths of the duration requests so far, oldest first.</summary>
    public IReadOnlyList<long> Durations
        => [.. _requests.Where(r => r.Kind == VibrationRequestKind.Duration).Select(r => r.Milliseconds)];

    /// <summary>Forgets the requests so far.</summary>
    public void Clear() => _requests.Clear();

    /// <inheritdoc/>
    public void Vibrate() => _requests.Add(new VibrationRequest(VibrationRequestKind.Default, 0, [], -1));

    /// <inheritdoc/>
    public void Vibrate(long milliseconds) => _requests.Add(VibrationRequest.ForDuration(milliseconds));

    /// <inheritdoc/>
    public void Vibrate(IReadOnlyList<long> pattern, int repeat) => _requests.Add(VibrationRequest.ForPattern(pattern, repeat));

    /// <inheritdoc/>
    public void Cancel() => _requests.Add(new VibrationRequest(VibrationRequestKind.Cancel, 0, [], -1));
}
