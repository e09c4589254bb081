using Crease.Services.Ads;
namespace Crease.Testing.Ads;

/// <summary>A banner view the test drives: it records loads, shows and hides, and raises events on request.</summary>
public sealed class FakeBannerView : IBannerView
{
    private readonly FakeAdNetwork _network;

    internal FakeBannerView(FakeAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
        HeightInPixels = size.Height;
    }

    /// <inheritdoc/>
    public event Action? Opening;

    /// <inheritdoc/>
    public event Action<AdError>? FailedToLoad;

    /// <inheritdoc/>
    public event Action? Loaded;

    /// <inheritdoc/>
    public event Action? Closed;

    /// <summary>The unit id it was created with.</summary>
    public string UnitId { get; }

    /// <summary>The size it was created with.</summary>
    public AdSize Size { get; }

    /// <summary>The position it was created with.</summary>
    public AdPosition Position { get; }

    /// <summary>What <see cref="GetHeightInPixels"/> reports; the created height unless the test changes it.</summary>
    public float HeightInPixels { get; set; }

    /// <summary>False after <see cref="Hide"/>, true after <see cref="Show"/>; true when created.</summary>
    public bool Visible { get; private set; } = true;

    /// <summary>True after <see cref="Destroy"/>.</summary>
    public bool Destroyed { get; private set; }

    /// <summary>Number of loads asked for.</summary>
    public int LoadCount { get; private set; }

    /// <inheritdoc/>
    public void Load(AdRequest request)
    {
        LoadCount++;
        _network.Record("Load Banner");
    }

    /// <inheritdoc/>
    public void Show()
    {
        Visible = true;
        _network.Record("Banner.Show");
    }

    /// <inheritdoc/>
    public void Hide()
    {
        Visible = false;
        _network.Record("Banner.Hide");
    }

    /// <inheritdoc/>
    public void Destroy()
    {
        Destroyed = true;
        _network.Record("Banner.Destroy");
    }

    /// <inheritdoc/>
    public float GetHeightInPixels() => HeightInPixels;

    /// <summary>Raises the loaded event.</summary>
    public void RaiseLoaded() => Loaded?.Invoke();

    /// <summary>Raises the failed-to-load event.</summary>
    public void RaiseFailedToLoad(string message = "No ad to show.") => FailedToLoad?.Invoke(new AdError(AdError.NoFill, message));

    /// <summary>Raises the opening event (the player tapped the banner).</summary>
    public void RaiseOpening() => Opening?.Invoke();

    /// <summary>Raises the closed event.</summary>
    public void RaiseClosed() => Closed?.Invoke();
}
