using GameComponents.LevelView;
using GameComponents.PlayAids;
using Packs.Popup;

namespace GameComponents.DesktopControls;

/// <summary>The keyboard habits of a desktop game: Escape closes the top popup or opens the settings, Backspace or Z unfolds, H hints, R restarts, F11 toggles full screen.</summary>
/// <remarks>
/// While a popup shows, the keys that act on the paper do nothing, as taps on the paper do nothing then. Escape
/// belongs to a modal overlay drawn above the game's canvas (the share sheet, a full-screen ad: a canvas that
/// owns the back key), which answers it itself: while one showed in the frame before, Escape does nothing here.
/// A banner shares the screen without owning the key.
/// </remarks>
public class DesktopControls : Component
{
    public PopupManager? popupManager;

    /// <summary>The popup Escape opens when none shows.</summary>
    public Popup? settingsPopup;

    public LevelGenerator? levelGenerator;
    public Hint.Hint? hint;
    public Restart.RestartLevel? restart;

    private bool _overlayShowed;

    protected override void Update()
    {
        var overlayShowed = _overlayShowed;
        _overlayShowed = OverlayShowing();
        if (Keyboard.IsKeyPressed(Key.F11))
            Screen.FullScreen = !Screen.FullScreen;
        if (Input.BackPressed)
        {
            // An overlay that came up since the last frame (an ad shown from another thread's callback) owns the key too.
            if (!overlayShowed && !_overlayShowed)
                Back();
            return;
        }
        if (!Keyboard.AnyKeyPressed || TopPopup() is not null)
            return;
        if (Keyboard.IsKeyPressed(Key.Backspace) || Keyboard.IsKeyPressed(Key.Z))
            CurrentPaper.Of(levelGenerator)?.RequestUndo();
        if (Keyboard.IsKeyPressed(Key.H) && Exists(hint))
            hint.RequestHint();
        if (Keyboard.IsKeyPressed(Key.R) && Exists(restart))
            restart.Restart();
    }

    /// <summary>Escape: closes the popup on top, or opens the settings when none shows.</summary>
    public void Back()
    {
        if (TopPopup() is { } top)
            top.Close();
        else if (Exists(settingsPopup))
            settingsPopup.Open();
    }

    /// <summary>True while a root canvas that owns the back key is drawn.</summary>
    private bool OverlayShowing()
    {
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].OwnsBackKey && canvases[i].IsRootCanvas)
                return true;
        }
        return false;
    }

    /// <summary>The showing popup drawn over the others: the last among its siblings.</summary>
    public Popup? TopPopup()
    {
        if (!Exists(popupManager))
            return null;
        Popup? top = null;
        foreach (var popup in popupManager.GetShowingPopup)
        {
            if (!popup.SceneObject.ActiveInHierarchy)
                continue;
            if (top is null || popup.Transform.GetSiblingIndex() > top.Transform.GetSiblingIndex())
                top = popup;
        }
        return top;
    }
}
