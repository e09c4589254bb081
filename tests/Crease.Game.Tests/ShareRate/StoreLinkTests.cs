/*
 * Checks how store links are built and recognised, and how the store host is read from settings
 * JSON. Two tables drive StoreLink: Build must give the exact link or null, and IsStoreLink must
 * accept that same form and refuse near misses. StoreSettings.FromJson is then tested for its
 * fallback to the default host. The last test joins these pieces on the real settings file, which
 * ShippedSettings finds by walking up from the test binaries, and passes the loaded host to Build.
 */
using Crease.Engine;
using Crease.Services.Analytics;
using Crease.Services.Store;

namespace Crease.Game.Tests.ShareRate;

public sealed class StoreLinkTests
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly RunContext.Scope _run = RunContext.Enter(new RunContext());

    /// <summary>
    /// Refused input gives null, not an exception. The host comes back in lower case while the
    /// package name keeps its case, as the second row shows with Apps.Example.COM and Game2. A
    /// package name needs at least two dotted parts, so "paperfold" alone fails, as does an empty
    /// part or one that starts with a digit.
    /// </summary>
    [Theory]
    [InlineData("store.crease.example", "com.crease.paperfold", "https://store.crease.example/store/apps/details?id=com.crease.paperfold&referrer=utm_source%3Din_app_share")]
    [InlineData("Apps.Example.COM", "org.other_studio.Game2", "https://apps.example.com/store/apps/details?id=org.other_studio.Game2&referrer=utm_source%3Din_app_share")]
    [InlineData("", "com.crease.paperfold", null)]
    [InlineData("evil.example/path", "com.crease.paperfold", null)]
    [InlineData("user@store.example", "com.crease.paperfold", null)]
    [InlineData("store.example:8080", "com.crease.paperfold", null)]
    [InlineData("-store.example", "com.crease.paperfold", null)]
    [InlineData("store example", "com.crease.paperfold", null)]
    [InlineData("store.crease.example", "", null)]
    [InlineData("store.crease.example", "paperfold", null)]
    [InlineData("store.crease.example", "com.crease.paperfold&referrer=evil", null)]
    [InlineData("store.crease.example", "com.1crease.paperfold", null)]
    [InlineData("store.crease.example", "com.crease..paperfold", null)]
    [InlineData("store.crease.example", "com.crease.paper fold", null)]
    public void The_link_is_built_only_from_a_plain_host_and_a_package_name(string host, string applicationId, string? expected)
        => Assert.Equal(expected, StoreLink.Build(host, applicationId));

    /// <summary>
    /// The first row is a link as Build makes it; the later web addresses differ from it in one
    /// respect, such as the scheme, a fragment, an extra query member, a port or user info. Null
    /// and empty text give false without throwing.
    /// </summary>
    [Theory]
    [InlineData("https://store.crease.example/store/apps/details?id=com.crease.paperfold&referrer=utm_source%3Din_app_share", true)]
    [InlineData("http://store.crease.example/store/apps/details?id=com.crease.paperfold&referrer=utm_source%3Din_app_share", false)]
    [InlineData("https://store.crease.example/store/apps/details?id=com.crease.paperfold&referrer=utm_source%3Din_app_share#x", false)]
    [InlineData("https://store.crease.example/store/apps/details?id=com.crease.paperfold&x=1&referrer=utm_source%3Din_app_share", false)]
    [InlineData("https://store.crease.example:444/store/apps/details?id=com.crease.paperfold&referrer=utm_source%3Din_app_share", false)]
    [InlineData("https://a@store.crease.example/store/apps/details?id=com.crease.paperfold&referrer=utm_source%3Din_app_share", false)]
    [InlineData("https://store.crease.example/store/apps/other?id=com.crease.paperfold&referrer=utm_source%3Din_app_share", false)]
    [InlineData("https://store.crease.example/store/apps/details?id=&referrer=utm_source%3Din_app_share", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_addresses_of_the_store_link_form_count_as_store_links(string? url, bool expected)
        => Assert.Equal(expected, StoreLink.IsStoreLink(url));

    /// <summary>
    /// The host is trimmed, and a member of the wrong type, here the number 5, counts as absent.
    /// Text that is not JSON also ends in the default host instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{}", StoreSettings.DefaultHost)]
    [InlineData("""{ "ads": { "enabled": true }, "store": { "host": " apps.example.com " } }""", "apps.example.com")]
    [InlineData("""{ "store": { "host": 5 } }""", StoreSettings.DefaultHost)]
    [InlineData("not json", StoreSettings.DefaultHost)]
    public void The_store_host_comes_from_the_store_member_of_the_settings(string json, string host)
        => Assert.Equal(host, StoreSettings.FromJson(json).Host);

    [Fact]
    public void The_shipped_settings_read_without_warnings_and_make_a_store_link()
    {
        var log = new MemoryLogSink();
        // The sink goes in before either reader runs, so that messages from both land in it.
        Log.AddSink(log);
        try
        {
            var path = ShippedSettings();

            var store = StoreSettings.Load(path);
            var analytics = AnalyticsSettings.FromJson(File.ReadAllText(path));

            // No message of any level is tolerated here, not just no warnings.
            Assert.Empty(log.Messages);
            Assert.NotNull(StoreLink.Build(store.Host, "com.crease.paperfold"));
            // The comparison is with a freshly made object, so the shipped file has to leave the
            // analytics settings equal to their defaults.
            Assert.Equal(new AnalyticsSettings(), analytics);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static string ShippedSettings()
    {
        // The nearest ancestor holding content/settings.json wins; Parent is null above the root,
        // which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "settings.json");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException($"content/settings.json not found above {AppContext.BaseDirectory}");
    }
}
