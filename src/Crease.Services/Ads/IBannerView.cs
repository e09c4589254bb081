namespace Crease.Services.Ads;

/// <summary>A banner strip anchored to the screen. Its events may arrive on any thread.</summary>
public interface IBannerView
{
    /// <summary>The player tapped the banner and its landing opens.</summary>
    event Action? Opening;

    /// <summary>A load ended without an ad.</summary>
    event Action<AdError>? FailedToLoad;

    /// <summary>A load brought an ad.</summary>
    event Action? Loaded;

    /// <summary>The player came back from the banner's landing; the ad is used up until the view loads again.</summary>
    event Action? Closed;

    /// <summary>Asks the network for an ad.</summary>
    void Load(AdRequest request);

    /// <summary>Lets the strip show once it has an ad (a new view is shown by default).</summary>
    void Show();

    /// <summary>Takes the strip off the screen; it keeps its ad.</summary>
    void Hide();

    /// <summary>Takes the strip off the screen for good; the view raises nothing more.</summary>
    void Destroy();

    /// <summary>The strip's height in screen pixels, whether shown or hidden; 0 until its first ad has loaded.</summary>
    float GetHeightInPixels();
}
