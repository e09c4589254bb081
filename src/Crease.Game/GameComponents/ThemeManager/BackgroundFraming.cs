using System.Numerics;

namespace GameComponents.ThemeManager;

/// <summary>Keeps its object, a child of the camera, just inside its far plane and just large enough for a background to fill the view.</summary>
/// <remarks>
/// Backgrounds are one unit high and <see cref="backgroundAspect"/> wide; the object is scaled evenly so
/// that such a picture covers the whole view whatever the window's shape, cropping rather than stretching.
/// </remarks>
public class BackgroundFraming : Component
{
    public Camera? targetCamera;

    /// <summary>Where the backdrop lies, as a share of the camera's far plane: behind everything else (the level's framing sets the far plane beyond the paper) and never clipped.</summary>
    private const float FarShare = 0.95f;

    /// <summary>Width over height of the backgrounds.</summary>
    public float backgroundAspect = 9f / 16f;

    protected override void Update()
    {
        if (!Exists(targetCamera))
            return;
        var distance = targetCamera.FarClipPlane * FarShare;
        var viewHeight = targetCamera.Orthographic
            ? 2 * targetCamera.OrthographicSize
            : 2 * distance * MathF.Tan(targetCamera.FieldOfView * MathF.PI / 360f);
        var viewWidth = viewHeight * Camera.Aspect;
        var scale = Math.Max(viewHeight, viewWidth / Math.Max(0.01f, backgroundAspect)) * 1.02f;
        var position = new Vector3(0, 0, distance);
        if (Transform.LocalPosition != position)
            Transform.LocalPosition = position;
        var wanted = new Vector3(scale, scale, 1);
        if (Transform.LocalScale != wanted)
            Transform.LocalScale = wanted;
    }
}
