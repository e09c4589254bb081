/*
 * Checks that rating opens the store link built from the app's identifier and the store settings,
 * and that the outcome reaches the right event. Each test changes the rig's runtime or store page
 * first, then calls the rate config and reads the recorded addresses, events and logs.
 */
using Crease.Engine;
using Crease.Services.Store;

namespace Crease.Game.Tests.ShareRate;

public sealed class RateConfigTests : IDisposable
{
    private readonly ShareRateRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("com.crease.paperfold")]
    [InlineData("com.other.game")]
    public void Rating_opens_the_store_page_of_this_build_and_raises_onOpenRateLink(string identifier)
    {
        _rig.Host.Runtime.App.Identifier = identifier;

        _rig.Rate.OpenRateLink();

        // The equals sign inside the referrer is escaped as %3D, so the whole text stays one query
        // value.
        Assert.Equal([$"https://store.crease.example/store/apps/details?id={identifier}&referrer=utm_source%3Din_app_share"], _rig.Host.UrlOpener.Opened);
        Assert.Equal(1, _rig.OpenedCount);
        Assert.Equal(["open_rate_link"], _rig.SentEvents);
    }

    [Fact]
    public void A_launch_that_fails_logs_an_error_and_raises_only_the_failure_with_the_address()
    {
        _rig.Host.Runtime.App.UrlOpener = new RefusingUrlOpener();
        var failures = new List<string>();
        _rig.Rate.onOpenRateLinkFailed.AddListener(failures.Add);

        _rig.Rate.OpenRateLink();

        Assert.Equal([_rig.StorePage.Link!], failures);
        Assert.Equal(0, _rig.OpenedCount);
        Assert.Empty(_rig.SentEvents);
        Assert.Equal(1, _rig.Logs.Count(LogLevel.Error));
    }

    /// <summary>
    /// The first row puts a path and query into the host, the second adds a query parameter through
    /// the identifier; each would change the link's structure.
    /// </summary>
    [Theory]
    [InlineData("store.crease.example/evil?x=", "com.crease.paperfold")]
    [InlineData("store.crease.example", "com.crease.paperfold&referrer=other")]
    public void Settings_or_an_identifier_that_make_no_store_link_open_nothing(string host, string identifier)
    {
        _rig.Host.Runtime.App.Identifier = identifier;
        _rig.Rate.storePage = new StorePage(new StoreSettings { Host = host });
        // Both configs use the same bad page, so rating and sharing log one error each, which
        // makes the two expected below.
        _rig.Share.storePage = _rig.Rate.storePage;

        _rig.Rate.OpenRateLink();
        _rig.Share.Share();

        Assert.Empty(_rig.Host.UrlOpener.Opened);
        Assert.Null(_rig.Presenter.Showing);
        Assert.Equal(0, _rig.OpenedCount);
        Assert.Equal(2, _rig.Logs.Count(LogLevel.Error));
    }

    private sealed class RefusingUrlOpener : IUrlOpener
    {
        public bool Open(string url) => false;
    }
}
