namespace AdsManager;

/// <summary>A button that offers a reward for watching an ad: it tells the scene whether a rewarded ad is ready and runs the show with editor events as callbacks.</summary>
public sealed class ButtonReward : Component
{
    public Packs.AdsManager.AdsManager? adsManager;
    public EditorEvent onRewardNotReady = new();
    public EditorEvent onRewardReady = new();
    public EditorEvent onRewardOpen = new();
    public EditorEvent onRewardFailedOpen = new();
    public EditorEvent onRewardClosed = new();
    public EditorEvent onRewardSuccess = new();
    public EditorEvent onRewardCancel = new();

    /// <summary>Shows the rewarded ad; bound to the button's click.</summary>
    public void ShowReward()
    {
        if (adsManager is null)
        {
            onRewardFailedOpen.Invoke();
            return;
        }
        adsManager.ShowReward(onRewardOpen.Invoke, onRewardFailedOpen.Invoke, onRewardClosed.Invoke, onRewardCancel.Invoke, onRewardSuccess.Invoke);
    }

    /// <summary>Raises <see cref="onRewardReady"/> when a rewarded ad is loaded, else <see cref="onRewardNotReady"/>.</summary>
    public void CheckAndProcessRewardLoaded()
    {
        if (adsManager is not null && adsManager.RewardVideoReady())
            onRewardReady.Invoke();
        else
            onRewardNotReady.Invoke();
    }

    protected override void OnEnable()
    {
        CheckAndProcessRewardLoaded();
        if (adsManager is not null)
            adsManager.OnRewardLoaded += AdsManagerOnOnRewardLoaded;
    }

    protected override void OnDisable()
    {
        if (adsManager is not null)
            adsManager.OnRewardLoaded -= AdsManagerOnOnRewardLoaded;
    }

    private void AdsManagerOnOnRewardLoaded() => CheckAndProcessRewardLoaded();
}
