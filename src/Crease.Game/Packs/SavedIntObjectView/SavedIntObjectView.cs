using System.Globalization;
using Packs.DataManager;

namespace Packs.SavedIntObjectView;

/// <summary>Publishes a saved integer plus <see cref="delta"/>, as a number and as text, when enabled and on every change.</summary>
/// <remarks>A level index kept from 0 shows as "Level 1" with a delta of 1.</remarks>
public sealed class SavedIntObjectView : Component
{
    public SavedDataIntObject? target;
    public int delta;
    public EditorEvent<int> updateIntCallBack = new();
    public EditorEvent<string> updateStringCallBack = new();

    private SavedDataIntObject? _subscribed;

    protected override void OnEnable()
    {
        if (!EngineObject.Exists(target))
            return;
        _subscribed = target;
        target.OnDataObjectChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        _subscribed?.OnDataObjectChanged -= Refresh;
        _subscribed = null;
    }

    private void Refresh()
    {
        if (!EngineObject.Exists(_subscribed))
            return;
        // Shown counting from 1, the largest index must not read as a negative number.
        var shown = (long)_subscribed.Value + delta;
        updateIntCallBack.Invoke((int)Math.Clamp(shown, int.MinValue, int.MaxValue));
        updateStringCallBack.Invoke(shown.ToString(CultureInfo.InvariantCulture));
    }
}
