using System.Numerics;
using Crease.Engine;

namespace Crease.Services.Vibration;

/// <summary>Shows the desktop vibrator's pulse by nudging its object (a camera, a canvas root) a little, as a buzz would shake a phone.</summary>
public sealed class VibrationPulseView : Component
{
    /// <summary>The vibrator to follow; with none, the view stays still.</summary>
    public DesktopVibrator? vibrator;

    /// <summary>Largest offset, in the object's parent units.</summary>
    public float amplitude = 0.02f;

    /// <summary>Back-and-forth movements per second.</summary>
    public float frequency = 40f;

    private Vector3 _restPosition;
    private bool _moved;

    /// <inheritdoc/>
    protected override void OnEnable() => _restPosition = Transform.LocalPosition;

    /// <inheritdoc/>
    protected override void Update()
    {
        var strength = vibrator?.PulseStrength ?? 0;
        if (strength <= 0)
        {
            if (_moved)
            {
                Transform.LocalPosition = _restPosition;
                _moved = false;
            }
            else
            {
                _restPosition = Transform.LocalPosition;
            }
            return;
        }
        var phase = (float)(Time.RealTime * frequency * 2 * Math.PI);
        Transform.LocalPosition = _restPosition + new Vector3(MathF.Sin(phase), MathF.Cos(phase * 1.3f), 0) * (amplitude * strength);
        _moved = true;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_moved)
            Transform.LocalPosition = _restPosition;
        _moved = false;
    }
}
