// Editor fields are written by the cloner, so they cannot be read-only.
#pragma warning disable IDE0044

namespace Crease.Engine;

/// <summary>A method called by name on the animator's object when a clip's playback passes its time.</summary>
/// <remarks>
/// Every component on the animator's object with a method of that name (public or not) taking nothing, or one
/// int, float or string, is called; the argument comes from the matching parameter.
/// </remarks>
[Serializable]
public sealed class AnimationEvent
{
    [EditorField]
    private float _time;

    [EditorField]
    private string _functionName = "";

    [EditorField]
    private int _intParameter;

    [EditorField]
    private float _floatParameter;

    [EditorField]
    private string _stringParameter = "";

    /// <summary>For the cloner.</summary>
    public AnimationEvent()
    {
    }

    /// <summary>An event calling <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationEvent(float time, string functionName, int intParameter = 0, float floatParameter = 0, string stringParameter = "")
    {
        _time = time;
        _functionName = functionName ?? throw new ArgumentNullException(nameof(functionName));
        _intParameter = intParameter;
        _floatParameter = floatParameter;
        _stringParameter = stringParameter ?? "";
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time => _time;

    /// <summary>The method called.</summary>
    public string FunctionName => _functionName;

    /// <summary>Passed to a method taking an int.</summary>
    public int IntParameter => _intParameter;

    /// <summary>Passed to a method taking a float.</summary>
    public float FloatParameter => _floatParameter;

    /// <summary>Passed to a method taking a string.</summary>
    public string StringParameter => _stringParameter;
}
