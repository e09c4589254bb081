using Crease.Engine;
using Packs.DataManager;
using Packs.TextLocalize;

namespace Crease.App.Scene;

/// <summary>Keeps the "smooth edges" switch where the window reads it before it opens (the engine's preferences), and tells the player it takes effect at the next start.</summary>
/// <remarks>
/// The save holds the switch, as it holds the others; the save is read only once the window is open, and a window's
/// multisampling is chosen as it opens, so the window reads the copy in the preferences.
/// </remarks>
internal sealed class SmoothEdgesSetting : Component
{
    /// <summary>The preference the window reads: 1 for multisampled drawing, else none.</summary>
    public const string PreferenceKey = "SmoothEdges";

    public SavedDataBoolObject? smoothEdges;
    public ToastView.ToastEvent? toastEvent;
    public TextLocalizeData? nextStartText;

    protected override void Start()
    {
        if (!Exists(smoothEdges))
            return;
        Store(smoothEdges.Value);
        smoothEdges.OnDataChanged += OnChanged;
    }

    protected override void OnDestroy()
    {
        if (Exists(smoothEdges))
            smoothEdges.OnDataChanged -= OnChanged;
    }

    private void OnChanged(bool on)
    {
        Store(on);
        Preferences.Save();
        if (Exists(toastEvent))
            toastEvent.InvokeEventShowToast(nextStartText?.GetText() ?? "");
    }

    private static void Store(bool on)
    {
        if (Preferences.GetInt(PreferenceKey) != (on ? 1 : 0))
            Preferences.SetInt(PreferenceKey, on ? 1 : 0);
    }
}
