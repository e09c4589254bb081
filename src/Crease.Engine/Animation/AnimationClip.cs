// Editor fields are written by the cloner, so they cannot be read-only.
#pragma warning disable IDE0044

namespace Crease.Engine;

/// <summary>An animation: curves on properties of the animator's object and its children, and timed events.</summary>
/// <remarks>Its length is the latest key or event time unless set longer. A looping clip starts over at its end.</remarks>
public sealed class AnimationClip : SharedAsset
{
    [EditorField]
    private List<AnimationBinding> _bindings = [];

    [EditorField]
    private List<AnimationEvent> _events = [];

    [EditorField]
    private bool _loop;

    [EditorField]
    private float _length;

    /// <summary>The curves.</summary>
    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>The events, in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>True to start over at the end.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>The clip's length in seconds: the set length or the last key or event, whichever is later.</summary>
    public float Length
    {
        get
        {
            var length = _length;
            foreach (var binding in _bindings)
                length = Math.Max(length, binding.Curve.Duration);
            foreach (var e in _events)
                length = Math.Max(length, e.Time);
            return length;
        }
        set => _length = Math.Max(0, value);
    }

    /// <summary>Adds a curve on <paramref name="property"/> of the object at <paramref name="path"/> ("" for the animator's own).</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _bindings.RemoveAll(b => b.Path == (path ?? "") && b.Property == property);
        _bindings.Add(new AnimationBinding(path ?? "", property, curve));
        return this;
    }

    /// <summary>Adds an event calling <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string functionName, string stringParameter = "", int intParameter = 0, float floatParameter = 0)
    {
        var e = new AnimationEvent(time, functionName, intParameter, floatParameter, stringParameter);
        var index = 0;
        while (index < _events.Count && _events[index].Time <= time)
            index++;
        _events.Insert(index, e);
        return this;
    }
}
