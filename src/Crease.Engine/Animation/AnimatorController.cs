// Editor fields are written by the cloner, so they cannot be read-only.
#pragma warning disable IDE0044

namespace Crease.Engine;

/// <summary>The states and transitions an animator runs through: which clip plays, and which trigger moves on to which state.</summary>
public sealed class AnimatorController : SharedAsset
{
    [EditorField]
    private List<AnimatorState> _states = [];

    [EditorField]
    private List<AnimatorTransition> _transitions = [];

    [EditorField]
    private string _defaultState = "";

    /// <summary>The states.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The transitions, tried in order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator starts in; the first state when empty.</summary>
    public string DefaultState { get => _defaultState.Length > 0 || _states.Count == 0 ? _defaultState : _states[0].Name; set => _defaultState = value ?? ""; }

    /// <summary>Adds a state playing <paramref name="clip"/>, followed by <paramref name="next"/> when it ends.</summary>
    public AnimatorController AddState(string name, AnimationClip? clip, string next = "", float speed = 1)
    {
        if (FindState(name) is not null)
            throw new InvalidOperationException($"Animator controller '{Name}' already has a state named '{name}'.");
        _states.Add(new AnimatorState(name, clip, next, speed));
        return this;
    }

    /// <summary>Adds a transition to <paramref name="to"/> on <paramref name="trigger"/>, from <paramref name="from"/> or any state.</summary>
    public AnimatorController AddTransition(string trigger, string to, string from = "")
    {
        if (FindState(to) is null)
            throw new InvalidOperationException($"Animator controller '{Name}' has no state named '{to}'.");
        _transitions.Add(new AnimatorTransition(trigger, to, from));
        return this;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
                return _states[i];
        }
        return null;
    }
}
