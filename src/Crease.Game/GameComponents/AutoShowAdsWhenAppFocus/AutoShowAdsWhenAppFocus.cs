using System.Collections;

namespace GameComponents.AutoShowAdsWhenAppFocus;

/// <summary>When the player comes back to the app after more than a set number of taps, raises an event bound to an ad call.</summary>
public sealed class AutoShowAdsWhenAppFocus : Component
{
    private const float ShowDelaySeconds = 0.4f;

    public int requestClickCount;
    public EditorEvent actionShowAds = new();

    private int _clickCount;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
            OnTriggerClick();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || _clickCount <= requestClickCount)
            return;
        _clickCount = 0;
        StartTask(IeDelay(ShowDelaySeconds, actionShowAds.Invoke));
    }

    private void OnTriggerClick() => _clickCount++;

    private static IEnumerator IeDelay(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
