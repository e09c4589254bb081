using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.Analytics;
using Crease.Services.Share;
using Crease.Services.Store;
using Packs.Analytics;
using Packs.RateConfig;
using Packs.ShareConfig;

namespace Crease.Game.Tests.ShareRate;

/// <summary>A headless run with the share and rate assets on their own, their events bound to an analytic controller; the app's tests check the scene's own wiring of them.</summary>
public sealed class ShareRateRig : IDisposable
{
    public ShareRateRig()
    {
        Host = new HeadlessHost();
        Host.Runtime.App.IsDevelopmentBuild = false;
        Log.AddSink(Logs);
        PicturesFolder = Path.Combine(Host.DataDirectory, "Pictures");
        Sheet = new DesktopShareSheet(Presenter, Clipboard, () => PicturesFolder);
        StorePage = new StorePage(new StoreSettings());
        Analytics = SharedAsset.Create<AnalyticController>("AnalyticController", c => c.analytics = Sdk);
        Analytics.Setup();
        Share = SharedAsset.Create<ShareConfig>("ShareConfig", c =>
        {
            c.subject = "Fold with me";
            c.shareSheet = Sheet;
            c.storePage = StorePage;
            c.onShared.Bind(Analytics, a => a.LogShare());
            c.onShared.AddListener(() => SharedCount++);
        });
        Rate = SharedAsset.Create<RateConfig>("RateConfig", c =>
        {
            c.storePage = StorePage;
            c.onOpenRateLink.Bind(Analytics, a => a.LogOpenRateLink());
            c.onOpenRateLink.AddListener(() => OpenedCount++);
        });
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; } = new();

    public RecordingAnalytics Sdk { get; } = new();

    public HeadlessSharePresenter Presenter { get; } = new();

    public FakeClipboard Clipboard { get; } = new();

    public string PicturesFolder { get; }

    public DesktopShareSheet Sheet { get; }

    public StorePage StorePage { get; }

    public AnalyticController Analytics { get; }

    public ShareConfig Share { get; }

    public RateConfig Rate { get; }

    public int SharedCount { get; private set; }

    public int OpenedCount { get; private set; }

    /// <summary>The share result lines logged so far.</summary>
    public IReadOnlyList<string> ShareResults => [.. Logs.Messages.Where(m => m.StartsWith("Share result: ", StringComparison.Ordinal))];

    /// <summary>The events the analytics service received after the app-open event.</summary>
    public IReadOnlyList<string> SentEvents => [.. Sdk.Calls.Skip(1).Select(c => c.Name)];

    /// <summary>Runs frames until a share result has been logged (the copy and save work runs on a pool thread).</summary>
    public void StepUntilResult(int count = 1) => Assert.True(Host.StepUntilHandedBack(() => ShareResults.Count >= count));

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        Host.Dispose();
    }
}
