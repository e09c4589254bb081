using System.Numerics;

namespace Crease.Engine;

/// <summary>What a camera clears its view to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Clear to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Clear depth only, drawing over what earlier cameras drew.</summary>
    Depth,

    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>A view into the world: perspective or orthographic, looking along its object's +z.</summary>
/// <remarks>
/// The world is left-handed (x right, y up, +z away from the viewer). Screen points are in pixels with the
/// origin at the bottom-left; their z is the distance along the view direction.
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>The calling run's enabled cameras, in ascending <see cref="Depth"/> (drawing order).</summary>
    public static IReadOnlyList<Camera> All => RunContext.Existing?.Runtime?.Cameras ?? [];

    private static List<Camera> RunCameras => EngineRuntime.Current.Cameras;

    /// <summary>True for an orthographic projection.</summary>
    [EditorField]
    private bool _orthographic;

    [EditorField]
    private float _orthographicSize = 5f;

    [EditorField]
    private float _fieldOfView = 60f;

    [EditorField]
    private float _nearClipPlane = 0.3f;

    [EditorField]
    private float _farClipPlane = 1000f;

    [EditorField]
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);

    [EditorField]
    private CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;

    [EditorField]
    private float _depth;

    /// <summary>True for an orthographic projection.</summary>
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    /// <summary>Distance of the near clip plane.</summary>
    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }

    /// <summary>Distance of the far clip plane.</summary>
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }

    /// <summary>Colour the view is cleared to.</summary>
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            Sort();
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => Screen.Height == 0 ? 1 : (float)Screen.Width / Screen.Height;

    /// <summary>World to camera space: the inverse of the camera's placement, ignoring scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space, left-handed, depth in [0, 1].</summary>
    public Matrix4x4 ProjectionMatrix => _orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(2 * _orthographicSize * Aspect, 2 * _orthographicSize, _nearClipPlane, _farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * MathF.PI / 180f, Aspect, _nearClipPlane, _farClipPlane);

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var (nx, ny) = Normalised(screenPoint);
        var rotation = Transform.Rotation;
        if (_orthographic)
        {
            var local = new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, _nearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(local, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var direction = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var worldDirection = Vector3.Transform(direction, rotation);
        return new Ray(Transform.Position + worldDirection * _nearClipPlane, worldDirection);
    }

    /// <summary>The world point at a screen point, <c>z</c> world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var (nx, ny) = Normalised(screenPoint);
        var z = screenPoint.Z;
        Vector3 local = _orthographic
            ? new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, z)
            : new Vector3(nx * MathF.Tan(_fieldOfView * MathF.PI / 360f) * Aspect * z, ny * MathF.Tan(_fieldOfView * MathF.PI / 360f) * z, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The screen point (pixels, origin bottom-left; z the distance in front) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (_orthographic)
        {
            nx = local.X / (_orthographicSize * Aspect);
            ny = local.Y / _orthographicSize;
        }
        else
        {
            var tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1) / 2 * Screen.Width, (ny + 1) / 2 * Screen.Height, local.Z);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        RunCameras.Add(this);
        Sort();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => RunCameras.Remove(this);

    private static (float X, float Y) Normalised(Vector3 screenPoint)
        => (2f * screenPoint.X / Math.Max(1, Screen.Width) - 1f, 2f * screenPoint.Y / Math.Max(1, Screen.Height) - 1f);

    private static void Sort() => RunCameras.Sort(static (a, b) => a._depth.CompareTo(b._depth));
}
