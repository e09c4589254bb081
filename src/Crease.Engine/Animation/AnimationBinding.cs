// Editor fields are written by the cloner, so they cannot be read-only.
#pragma warning disable IDE0044

namespace Crease.Engine;

/// <summary>One curve of a clip: which object (a path of child names below the animator, empty for its own) and what on it.</summary>
[Serializable]
public sealed class AnimationBinding
{
    [EditorField]
    private string _path = "";

    [EditorField]
    private AnimatedProperty _property;

    [EditorField]
    private AnimationCurve _curve = new();

    /// <summary>For the cloner.</summary>
    public AnimationBinding()
    {
    }

    /// <summary>A curve on <paramref name="property"/> of the object at <paramref name="path"/>.</summary>
    public AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _path = path ?? "";
        _property = property;
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    /// <summary>Child names from the animator's object, separated by '/'; empty for the animator's own object.</summary>
    public string Path => _path;

    /// <summary>What the curve drives.</summary>
    public AnimatedProperty Property => _property;

    /// <summary>The value over the clip's time.</summary>
    public AnimationCurve Curve => _curve;
}
