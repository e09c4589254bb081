using System.Collections;
using System.Numerics;

namespace Packs.Popup.ButtonTemplateHelper;

/// <summary>Scales a pressed button along <see cref="curve"/> (seconds to factor of the rest scale).</summary>
/// <remarks>
/// The rest scale and the handle of the latest zoom belong to this asset, not to a button: every button that
/// lists the same element shares the rest scale captured from the first button pressed after start, and
/// releasing with <see cref="resetWhenPointerUp"/> stops only the latest zoom, when it runs on that button.
/// </remarks>
public sealed class ScaleAnimButtonTemplate : ButtonTemplateElement
{
    public AnimationCurve curve = new(new Keyframe(0, 1), new Keyframe(0.08f, 0.92f), new Keyframe(0.2f, 1));
    public bool resetWhenPointerUp;

    private Vector3? _defaultScale;
    private FrameTask? _coZoom;
    private bool _warnedEmptyCurve;

    public override void OnPointerDown(ButtonTemplateHelper helper)
    {
        if (!helper.Interactable || !helper.SceneObject.ActiveInHierarchy)
            return;
        if (curve is null || curve.Length == 0)
        {
            if (!_warnedEmptyCurve)
                Log.Error($"{Name}: the scale curve has no keys; the button does not animate.");
            _warnedEmptyCurve = true;
            return;
        }
        _coZoom = helper.StartTask(IeZoom(helper.Transform));
    }

    public override void OnPointerUp(ButtonTemplateHelper helper)
    {
        if (!resetWhenPointerUp)
            return;
        helper.StopTask(_coZoom);
        if (_defaultScale is { } rest)
            helper.Transform.LocalScale = rest;
    }

    public override void OnPointerClick(ButtonTemplateHelper helper)
    {
    }

    private IEnumerator IeZoom(Transform button)
    {
        _defaultScale ??= button.LocalScale;
        var length = curve.Duration;
        var t = 0f;
        while (t < length)
        {
            button.LocalScale = _defaultScale.Value * curve.Evaluate(t);
            yield return null;
            t += Time.DeltaTime;
        }
        button.LocalScale = _defaultScale.Value * curve.Evaluate(length);
    }
}
