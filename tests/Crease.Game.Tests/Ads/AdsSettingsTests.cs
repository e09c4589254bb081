/*
 * Checks how ad settings are read from JSON, from a file and from environment variables, and what
 * happens to bad input. Values out of range are clamped silently, while unreadable ones are
 * dropped with a warning and leave the defaults. xUnit creates a new instance for each test case,
 * so the log sink added in the constructor starts empty and the message checks see that case
 * alone.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Ads;

namespace Crease.Game.Tests.Ads;

public sealed class AdsSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _logs = new();

    public AdsSettingsTests() => Log.AddSink(_logs);

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        _host.Dispose();
    }

    [Fact]
    public void The_shipped_settings_file_holds_an_ads_section_that_reads_without_warnings()
    {
        var path = FindContentFile("settings.json");

        var settings = AdsSettings.FromJson(File.ReadAllText(path));

        Assert.Empty(_logs.Messages);
        // The shipped section must equal the defaults in all but the load time, so a change to
        // either the file or the defaults has to be matched here.
        Assert.Equal(new AdsSettings { LoadSeconds = 1.5 }, settings);
    }

    [Fact]
    public void Members_are_read_from_the_ads_section_and_out_of_range_values_are_brought_back_in()
    {
        // Covers both ends of the range: 1.5 comes down to 1, while -0.2 and -3 come up to 0. Only
        // the banner id is given, so the interstitial id must keep its default.
        var settings = AdsSettings.FromJson("""
            { "sound": { "volume": 1 },
              "ads": { "fillRate": 1.5, "failureRate": -0.2, "loadSeconds": -3, "bannerPosition": "TopLeft", "seed": 4,
                       "unitIds": { "banner": "b" } } }
            """);

        Assert.Equal(1.0, settings.FillRate);
        Assert.Equal(0.0, settings.FailureRate);
        Assert.Equal(0.0, settings.LoadSeconds);
        Assert.Equal(AdPosition.TopLeft, settings.BannerPosition);
        Assert.Equal(4, settings.Seed);
        Assert.Equal("b", settings.UnitIds.Banner);
        Assert.Equal("house-interstitial", settings.UnitIds.Interstitial);
    }

    /// <summary>
    /// Valid JSON with no ads section, even an array at the root, is a normal case and stays
    /// silent. Broken JSON or a member of the wrong type gives exactly one warning and the defaults
    /// as a whole.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("[1, 2]", false)]
    [InlineData("{ \"ads\": ", true)]
    [InlineData("{ \"ads\": { \"fillRate\": \"lots\" } }", true)]
    public void A_missing_or_malformed_section_gives_the_defaults(string json, bool warns)
    {
        Assert.Equal(new AdsSettings(), AdsSettings.FromJson(json));
        Assert.Equal(warns ? 1 : 0, _logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_with_a_warning()
    {
        var settings = AdsSettings.Load(Path.Combine(_host.DataDirectory, "absent.json"));

        // Load applies the environment even when the file is missing, so the expected value goes
        // through the same overrides and the test also holds on a machine that sets them.
        Assert.Equal(new AdsSettings().WithEnvironment(Environment.GetEnvironmentVariable), settings);
        Assert.Single(_logs.Messages, m => m.StartsWith("Ad settings not read from", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a variable, its text, a reader for the member it should change and the
    /// expected value. A failure rate of 7 is readable, so it is clamped to 1 without a warning,
    /// and "center" shows that the case of a position name does not matter.
    /// </summary>
    public static TheoryData<string, string, Func<AdsSettings, object?>, object?> Overrides => new()
    {
        { "CREASE_ADS_ENABLED", "false", s => s.Enabled, false },
        { "CREASE_ADS_FILL_RATE", "0.25", s => s.FillRate, 0.25 },
        { "CREASE_ADS_FAILURE_RATE", "1", s => s.FailureRate, 1.0 },
        { "CREASE_ADS_FAILURE_RATE", "7", s => s.FailureRate, 1.0 },
        { "CREASE_ADS_LOAD_SECONDS", "0", s => s.LoadSeconds, 0.0 },
        { "CREASE_ADS_INITIALIZE_SECONDS", "2.5", s => s.InitializeSeconds, 2.5 },
        { "CREASE_ADS_CLOSE_BUTTON_SECONDS", "1", s => s.CloseButtonSeconds, 1.0 },
        { "CREASE_ADS_REWARDED_SECONDS", "10", s => s.RewardedSeconds, 10.0 },
        { "CREASE_ADS_BANNER_POSITION", "center", s => s.BannerPosition, AdPosition.Center },
        { "CREASE_ADS_SEED", "42", s => s.Seed, 42 },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void An_environment_variable_overrides_its_member(string variable, string value, Func<AdsSettings, object?> read, object? expected)
    {
        // The lookup answers for one variable only, which keeps the machine's real environment out
        // of the result.
        var settings = new AdsSettings().WithEnvironment(name => name == variable ? value : null);

        Assert.Equal(expected, read(settings));
        Assert.Empty(_logs.Messages);
    }

    /// <summary>
    /// "NaN" and "17" are here because the usual .NET parsers accept them, as a double and as an
    /// enum number, so they have to be turned down by a further check.
    /// </summary>
    [Theory]
    [InlineData("CREASE_ADS_FILL_RATE", "half")]
    [InlineData("CREASE_ADS_LOAD_SECONDS", "NaN")]
    [InlineData("CREASE_ADS_BANNER_POSITION", "17")]
    [InlineData("CREASE_ADS_ENABLED", "yes")]
    public void An_unreadable_environment_value_is_ignored_with_a_warning(string variable, string value)
    {
        var settings = new AdsSettings().WithEnvironment(name => name == variable ? value : null);

        Assert.Equal(new AdsSettings(), settings);
        Assert.Equal([$"{variable}='{value}' is not a valid value; it is ignored."], _logs.Messages);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until a parent holds content/name, so it does
    /// not depend on the depth of the build output. Past the root, Parent is null and the search
    /// ends in an exception.
    /// </summary>
    private static string FindContentFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", name);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException($"content/{name} not found above {AppContext.BaseDirectory}");
    }
}
