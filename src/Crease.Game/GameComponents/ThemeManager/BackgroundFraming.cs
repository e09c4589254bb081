using System.Numerics;

namespace GameComponents.ThemeManager;

/// <summary>Keeps its object, a child of the camera, far in front of it and just large enough for a background to fill the view.</summary>
/// <remarks>
/// Backgrounds are one unit high and <see cref="backgroundAspect"/> wide; the object is scaled evenly so
/// that such a picture covers the whole view whatever the window's shape, cropping rather than stretching.
/// </remarks>
public class BackgroundFraming : Component
{
    public Camera? targetCamera;

    /// <summary>Distance in front of the camera, inside its far plane and behind everything else.</summary>
    public float distance = 60;

    /// <summary>Width over height of the backgrounds.</summary>
    public float backgroundAspect = 9f / 16f;

    protected override void Update()
    {
        if (!Exists(targetCamera))
            return;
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
