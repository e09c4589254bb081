using Packs.DataManager;

namespace GameComponents.Accessibility;

/// <summary>The larger-text setting: while its saved switch is on, every label under this object is drawn <see cref="scale"/> times larger.</summary>
/// <remarks>
/// Each label's own size is remembered the first time it is seen, so switching back restores it exactly.
/// Labels that appear later (popups cloned on first use) are picked up by a look every <see cref="rescanSeconds"/>.
/// </remarks>
public class LargerTextView : Component
{
    public SavedDataBoolObject? largerText;

    /// <summary>How much larger the labels get.</summary>
    public float scale = 1.2f;

    /// <summary>Real seconds between looks for new labels.</summary>
    public float rescanSeconds = 0.5f;

    private readonly Dictionary<Label, float> _baseSizes = [];
    private readonly List<Label> _found = [];
    private double _lastScan = double.NegativeInfinity;

    /// <summary>The scale applied now: <see cref="scale"/> with the setting on, else 1.</summary>
    public float CurrentScale => Exists(largerText) && largerText.Value ? scale : 1f;

    protected override void OnEnable()
    {
        if (Exists(largerText))
            largerText.OnDataObjectChanged += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (Exists(largerText))
            largerText.OnDataObjectChanged -= Apply;
    }

    protected override void Update()
    {
        if (Time.RealTime - _lastScan >= rescanSeconds)
            Apply();
    }

    /// <summary>Sizes every label under this object for the current setting.</summary>
    public void Apply()
    {
        _lastScan = Time.RealTime;
        var factor = CurrentScale;
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var label in _found)
        {
            if (!_baseSizes.TryGetValue(label, out var size))
            {
                size = label.FontSize;
                _baseSizes[label] = size;
            }
            label.FontSize = size * factor;
        }
    }
}
