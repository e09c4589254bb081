using System.Numerics;

namespace GameComponents.ThemeManager;

/// <summary>Keeps one background scene under itself: each <see cref="Generate"/> replaces it with a fresh copy of a template.</summary>
public class BackgroundGenerator : Component
{
    private BackgroundView? _currentBackground;

    /// <summary>The background made last, or null.</summary>
    public BackgroundView? CurrentBackground => Exists(_currentBackground) ? _currentBackground : null;

    /// <summary>Destroys the background made before and puts a copy of <paramref name="backgroundView"/> in its place; with no template the place stays empty.</summary>
    public void Generate(BackgroundView? backgroundView)
    {
        if (Exists(_currentBackground) && Exists(_currentBackground.SceneObject))
            Destroy(_currentBackground.SceneObject);
        _currentBackground = null;
        if (!Exists(backgroundView))
            return;
        var copy = Instantiate(backgroundView, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        _currentBackground = copy;
    }
}
