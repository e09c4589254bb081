using System.Numerics;

namespace Crease.Engine;

/// <summary>Plays the states of an <see cref="AnimatorController"/> on its object and children, moved on by trigger parameters.</summary>
/// <remarks>
/// Runs in the frame's animation stage. Enabling the animator enters the controller's default state. A trigger
/// set by <see cref="SetTrigger(int)"/> stays set until a transition uses it: at the next animation stage the
/// first transition for a set trigger (from the current state or from any) enters its state, which is sampled
/// at time 0 in that same frame. Each later frame the state's clip moves on by the frame's game time (real
/// time with <see cref="UseUnscaledTime"/>), every event whose time it passes is called once, in time order,
/// and the curves are applied. A clip that ends goes to the state's next state, starts over if it loops, or
/// holds its last frame.
/// </remarks>
public sealed class Animator : Component
{
    [EditorField]
    private AnimatorController? _controller;

    [EditorField]
    private bool _useUnscaledTime;

    private readonly List<int> _triggers = [];
    private readonly Dictionary<AnimationClip, AnimationTarget[]> _targets = [];
    private readonly HashSet<string> _warned = [];
    private AnimatorState? _state;
    private AnimationTarget[] _stateTargets = [];
    private float _time;
    private bool _justEntered;

    /// <summary>The states and transitions this animator runs.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
        }
    }

    /// <summary>True to run on real time, so the animation moves while the game's time is slowed.</summary>
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    /// <summary>The current state's name, or empty.</summary>
    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>How far through its clip the current state is, from 0 to 1 (more when a looping clip has wrapped is not reported).</summary>
    public float NormalizedTime => _state?.Clip is { Length: > 0 } clip ? Math.Clamp(_time / clip.Length, 0, 1) : 1;

    /// <summary>The id of a parameter name, the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
                hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    /// <summary>Sets the trigger with id <paramref name="id"/> (from <see cref="StringToHash"/>).</summary>
    public void SetTrigger(int id)
    {
        if (!_triggers.Contains(id))
            _triggers.Add(id);
    }

    /// <summary>Sets the trigger named <paramref name="name"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(int id) => _triggers.Remove(id);

    /// <summary>Clears the trigger named <paramref name="name"/>.</summary>
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>True while the trigger is set and unused.</summary>
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    /// <summary>Enters the state named <paramref name="stateName"/> at once, from its start.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.FindState(stateName)
            ?? throw new InvalidOperationException($"Animator on '{Name}' has no state named '{stateName}'.");
        Enter(state);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        _state = null;
        AnimatorSystem.Current.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => AnimatorSystem.Existing?.Remove(this);

    /// <summary>Moves the animation on by one frame.</summary>
    internal void Step()
    {
        if (_controller is null)
            return;
        if (_state is null)
        {
            var initial = _controller.FindState(_controller.DefaultState);
            if (initial is null)
                return;
            Enter(initial);
        }
        if (_triggers.Count > 0)
            TakeTransition();
        var dt = _useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // A state whose clip ends and goes on to the next one is entered in the same frame; the bound keeps a
        // controller whose states all have empty clips from going round for ever.
        for (var hops = 0; hops < 8 && _state is not null; hops++)
        {
            if (!Advance(ref dt))
                break;
        }
    }

    private void TakeTransition()
    {
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.TriggerHash == 0)
                transition.TriggerHash = StringToHash(transition.Trigger);
            if (!_triggers.Contains(transition.TriggerHash))
                continue;
            if (transition.From.Length > 0 && transition.From != _state!.Name)
                continue;
            var target = _controller.FindState(transition.To);
            if (target is null)
                continue;
            _triggers.Remove(transition.TriggerHash);
            Enter(target);
            return;
        }
    }

    /// <summary>Plays the current state for <paramref name="dt"/>; true when it ended and entered the next state with time left over.</summary>
    private bool Advance(ref float dt)
    {
        var state = _state!;
        var clip = state.Clip;
        if (clip is null)
        {
            _justEntered = false;
            return false;
        }
        var length = clip.Length;
        float previous;
        float now;
        if (_justEntered)
        {
            _justEntered = false;
            previous = float.NegativeInfinity;
            now = 0;
        }
        else
        {
            previous = _time;
            now = _time + dt * state.Speed;
        }
        if (clip.Loop && length > 0)
        {
            var wraps = 0;
            while (now > length && wraps++ < 1000)
            {
                _time = length;
                FireEvents(clip, previous, length);
                if (!ReferenceEquals(_state, state))
                    return false;
                now -= length;
                previous = float.NegativeInfinity;
            }
            _time = now;
            Sample(now);
            FireEvents(clip, previous, now);
            return false;
        }
        if (now < length)
        {
            _time = now;
            Sample(now);
            FireEvents(clip, previous, now);
            return false;
        }
        _time = length;
        Sample(length);
        FireEvents(clip, previous, length);
        if (!ReferenceEquals(_state, state) || state.Next.Length == 0)
            return false;
        var next = _controller!.FindState(state.Next);
        if (next is null)
        {
            WarnOnce($"state:{state.Next}", $"Animator on '{Name}': state '{state.Name}' goes on to '{state.Next}', which does not exist.");
            return false;
        }
        dt = state.Speed == 0 ? 0 : (now - length) / state.Speed;
        Enter(next);
        return true;
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0;
        _justEntered = true;
        _stateTargets = state.Clip is { } clip ? TargetsFor(clip) : [];
    }

    private void FireEvents(AnimationClip clip, float after, float upTo)
    {
        var events = clip.Events;
        var state = _state;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > after && e.Time <= upTo)
            {
                AnimationEventCaller.Call(this, e);
                // The receiver may have switched the animator off or to another state.
                if (!IsActiveAndEnabled || !ReferenceEquals(_state, state))
                    return;
            }
        }
    }

    private void Sample(float time)
    {
        var targets = _stateTargets;
        for (var i = 0; i < targets.Length; i++)
            targets[i].Apply(time);
    }

    private AnimationTarget[] TargetsFor(AnimationClip clip)
    {
        if (_targets.TryGetValue(clip, out var cached))
            return cached;
        var bindings = clip.Bindings;
        var list = new List<AnimationTarget>(bindings.Count);
        foreach (var binding in bindings)
        {
            var transform = Find(binding.Path);
            if (transform is null)
            {
                WarnOnce($"path:{binding.Path}", $"Animator on '{Name}': clip '{clip.Name}' animates '{binding.Path}', which is not below it.");
                continue;
            }
            list.Add(new AnimationTarget(transform, binding.Property, binding.Curve));
        }
        var targets = list.ToArray();
        _targets[clip] = targets;
        return targets;
    }

    private Transform? Find(string path)
    {
        var t = Transform;
        if (path.Length == 0)
            return t;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null)
                return null;
        }
        return t;
    }

    internal void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
            Log.Warning(message);
    }

    /// <summary>A resolved curve: the object it drives and how.</summary>
    private readonly struct AnimationTarget(Transform transform, AnimatedProperty property, AnimationCurve curve)
    {
        public void Apply(float time)
        {
            var value = curve.Evaluate(time);
            var obj = transform.SceneObject;
            if (obj.IsDestroyed)
                return;
            switch (property)
            {
                case AnimatedProperty.PositionX or AnimatedProperty.PositionY when transform is RectTransform rect:
                {
                    var p = rect.AnchoredPosition;
                    p[property == AnimatedProperty.PositionX ? 0 : 1] = value;
                    if (p != rect.AnchoredPosition)
                        rect.AnchoredPosition = p;
                    break;
                }
                case AnimatedProperty.PositionX or AnimatedProperty.PositionY or AnimatedProperty.PositionZ:
                    transform.LocalPosition = With(transform.LocalPosition, property - AnimatedProperty.PositionX, value);
                    break;
                case AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ:
                    transform.LocalScale = With(transform.LocalScale, property - AnimatedProperty.ScaleX, value);
                    break;
                case AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ:
                    transform.LocalEulerAngles = With(transform.LocalEulerAngles, property - AnimatedProperty.RotationX, value);
                    break;
                case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                    if (obj.GetComponent<Graphic>() is { } graphic)
                    {
                        var c = graphic.Color;
                        graphic.Color = property switch
                        {
                            AnimatedProperty.ColorR => c with { R = value },
                            AnimatedProperty.ColorG => c with { G = value },
                            AnimatedProperty.ColorB => c with { B = value },
                            _ => c with { A = value },
                        };
                    }
                    break;
                case AnimatedProperty.GroupAlpha:
                    if (obj.GetComponent<CanvasGroup>() is { } group)
                        group.Alpha = value;
                    break;
                case AnimatedProperty.Active:
                    var active = value >= 0.5f;
                    if (obj.ActiveSelf != active)
                        obj.SetActive(active);
                    break;
            }
        }

        private static Vector3 With(Vector3 v, int axis, float value)
        {
            v[axis] = value;
            return v;
        }
    }
}
