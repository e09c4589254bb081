using System.Collections;

namespace Packs.AdsManager;

/// <summary>Shows an app-open ad once one is available after the game starts, optionally leaving the very first launch alone.</summary>
public sealed class AutoShowAppOpenAds : Component
{
    private const string FirstOpenKey = "IsFirstOpen";

    public bool triggerOnFirstOpen;
    public AdsManager? adsManager;

    /// <summary>True until the first launch has started; kept in the preferences store under "IsFirstOpen" (1 or 0).</summary>
    public static bool FirstOpen
    {
        get => Preferences.GetInt(FirstOpenKey, 1) == 1;
        set => Preferences.SetInt(FirstOpenKey, value ? 1 : 0);
    }

    protected override void Start()
    {
        var firstOpen = FirstOpen;
        FirstOpen = false;
        if (firstOpen && !triggerOnFirstOpen)
            return;
        StartTask(TriggerShow());
    }

    private IEnumerator TriggerShow()
    {
        if (adsManager is null)
            yield break;
        var manager = adsManager;
        yield return Wait.Until(() => manager.AppOpenAdsAvailable);
        manager.ShowAppOpenAds(static () => { });
    }
}
