// Editor fields are written by the cloner, so they cannot be read-only.
#pragma warning disable IDE0044

namespace Crease.Engine;

/// <summary>A state of an animator controller: a clip to play, its speed, and the state that follows when it ends.</summary>
[Serializable]
public sealed class AnimatorState
{
    [EditorField]
    private string _name = "";

    [EditorField]
    private AnimationClip? _clip;

    [EditorField]
    private float _speed = 1;

    [EditorField]
    private string _next = "";

    /// <summary>For the cloner.</summary>
    public AnimatorState()
    {
    }

    /// <summary>A state named <paramref name="name"/> playing <paramref name="clip"/>, then going to <paramref name="next"/> (empty: stay at the end).</summary>
    public AnimatorState(string name, AnimationClip? clip, string next = "", float speed = 1)
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
        _clip = clip;
        _next = next ?? "";
        _speed = speed;
    }

    /// <summary>The state's name.</summary>
    public string Name => _name;

    /// <summary>The clip played; none holds still.</summary>
    public AnimationClip? Clip => _clip;

    /// <summary>Playback speed.</summary>
    public float Speed => _speed;

    /// <summary>The state entered when a non-looping clip ends; empty to hold the last frame.</summary>
    public string Next => _next;
}
