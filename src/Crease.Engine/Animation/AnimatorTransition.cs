// Editor fields are written by the cloner, so they cannot be read-only.
#pragma warning disable IDE0044

namespace Crease.Engine;

/// <summary>Moves an animator to a state when a trigger is set, from one state or from any.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    [EditorField]
    private string _trigger = "";

    [EditorField]
    private string _from = "";

    [EditorField]
    private string _to = "";

    /// <summary>For the cloner.</summary>
    public AnimatorTransition()
    {
    }

    /// <summary>On <paramref name="trigger"/>, go to <paramref name="to"/>; only from <paramref name="from"/> unless it is empty.</summary>
    public AnimatorTransition(string trigger, string to, string from = "")
    {
        _trigger = trigger ?? throw new ArgumentNullException(nameof(trigger));
        _to = to ?? throw new ArgumentNullException(nameof(to));
        _from = from ?? "";
    }

    /// <summary>The trigger parameter's name.</summary>
    public string Trigger => _trigger;

    /// <summary>The state it leaves; empty for any state, the target included (which restarts it).</summary>
    public string From => _from;

    /// <summary>The state it enters.</summary>
    public string To => _to;

    internal int TriggerHash { get; set; }
}
