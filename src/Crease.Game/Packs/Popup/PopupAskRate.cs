using Packs.DataManager;

namespace Packs.Popup;

/// <summary>The request to rate the game; it stays closed once the player has rated.</summary>
public sealed class PopupAskRate : Popup
{
    public SavedDataBoolObject? rated;

    /// <summary>Opens as any popup unless <see cref="rated"/> holds true, whoever asks (the manager's default, the channel, a button).</summary>
    public override void Open()
    {
        if (EngineObject.Exists(rated) && rated.Value)
            return;
        base.Open();
    }
}
