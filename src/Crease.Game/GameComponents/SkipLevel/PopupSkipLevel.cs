namespace GameComponents.SkipLevel;

/// <summary>The confirmation of a skip: watch an ad to skip the level, or go back to it.</summary>
/// <remarks>Its watch button carries a <see cref="global::AdsManager.ButtonReward"/> whose success event the scene binds to <see cref="OnRewardSuccess"/>.</remarks>
public class PopupSkipLevel : Packs.Popup.Popup
{
    public global::AdsManager.ButtonReward? buttonReward;

    /// <summary>The skip that opened the popup; set when it opens.</summary>
    public SkipLevel? skipLevel;

    private bool _rewarded;

    /// <summary>The watch button's click: plays the rewarded ad.</summary>
    public void Watch()
    {
        if (Exists(buttonReward))
            buttonReward.ShowReward();
    }

    /// <summary>The ad's reward: skips, then closes.</summary>
    public void OnRewardSuccess()
    {
        _rewarded = true;
        if (Exists(skipLevel))
            skipLevel.ConfirmSkip();
        Close();
    }

    /// <summary>The back button's click.</summary>
    public void Cancel() => Close();

    protected override void OnOpen() => _rewarded = false;

    protected override void OnClose()
    {
        if (!_rewarded && Exists(skipLevel))
            skipLevel.CancelSkip();
    }
}
