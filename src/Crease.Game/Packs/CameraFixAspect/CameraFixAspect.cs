namespace Packs;

/// <summary>Fits a camera to a reference area (orthographic) or field of view (perspective), whatever the screen's shape.</summary>
/// <remarks>
/// <see cref="match"/> 0 keeps the reference width (or horizontal field of view) whole, 1 the height (or
/// vertical field of view), values between blend. It fits when enabled and again whenever the screen size
/// changes, since a desktop window can be reshaped at any time.
/// </remarks>
public sealed class CameraFixAspect : Component
{
    public Camera? cam;
    public float match;
    public System.Numerics.Vector2 referenceTarget = new(10, 16);
    public EditorEvent onFit = new();

    /// <summary>Raised after each fit, before <see cref="onFit"/>.</summary>
    public event Action? OnFit;

    protected override void OnEnable()
    {
        EngineRuntime.Current.ScreenSizeChanged += OnScreenSizeChanged;
        Fit();
    }

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent)
            EngineRuntime.Current.ScreenSizeChanged -= OnScreenSizeChanged;
    }

    /// <summary>Fits the camera now; call it after changing the values at run time.</summary>
    public void Fit()
    {
        if (!EngineObject.Exists(cam))
        {
            Log.Error("Camera is Null!");
            return;
        }
        var m = Math.Clamp(match, 0f, 1f);
        var (rx, ry) = (referenceTarget.X, referenceTarget.Y);
        var aspect = Camera.Aspect;
        if (cam.Orthographic)
        {
            cam.OrthographicSize = (rx / aspect + m * (ry - rx / aspect)) * 0.5f;
        }
        else
        {
            var vertical = 2 * MathF.Atan(MathF.Tan(rx * 0.5f * MathF.PI / 180) / aspect) * 180 / MathF.PI;
            cam.FieldOfView = vertical + m * (ry - vertical);
        }
        OnFit?.Invoke();
        onFit.Invoke();
    }

    private void OnScreenSizeChanged(int width, int height) => Fit();
}
