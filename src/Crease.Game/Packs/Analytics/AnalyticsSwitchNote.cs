using Packs.DataManager;
using Packs.TextLocalize;

namespace Packs.Analytics;

/// <summary>The line under the privacy switch: what the switch does in its present state and where the recorded statistics are, in the selected language.</summary>
/// <remarks>The texts take the file's place as "{0}". It follows the switch and the language as they change.</remarks>
public sealed class AnalyticsSwitchNote : Component
{
    public SavedDataBoolObject? analyticsOn;
    public TextLocalizeData? textOn;
    public TextLocalizeData? textOff;
    public Label? label;

    /// <summary>Where the statistics are recorded, shown in the line; "" when nothing is written anywhere.</summary>
    public string location = "";

    private SavedDataBoolObject? _subscribed;

    protected override void OnEnable()
    {
        CurrentLanguage.OnChangedLanguage += OnLanguageChanged;
        if (EngineObject.Exists(analyticsOn))
        {
            _subscribed = analyticsOn;
            analyticsOn.OnDataChanged += OnSwitchChanged;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        CurrentLanguage.OnChangedLanguage -= OnLanguageChanged;
        _subscribed?.OnDataChanged -= OnSwitchChanged;
        _subscribed = null;
    }

    private void OnLanguageChanged(Language language) => Refresh();

    private void OnSwitchChanged(bool on) => Refresh();

    private void Refresh()
    {
        if (!EngineObject.Exists(label))
            return;
        var on = !EngineObject.Exists(analyticsOn) || analyticsOn.Value;
        var text = on ? textOn : textOff;
        var format = EngineObject.Exists(text) ? text.GetText(CurrentLanguage.SelectedLanguage) ?? "" : "";
        label.Text = format.Replace("{0}", location ?? "", StringComparison.Ordinal);
    }
}
