using System.Globalization;
using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>How the house ad network behaves: how often it fills, how long loads take, how often they fail, and its unit ids.</summary>
/// <remarks>
/// Read from the "ads" member of the content settings file; each scalar can be overridden by an environment
/// variable named <c>CREASE_ADS_</c> plus the member in upper snake case (<c>CREASE_ADS_FAILURE_RATE=1</c>),
/// which is how tests and checks make the network fail or fill at will.
/// </remarks>
public sealed record AdsSettings
{
    /// <summary>Whether the game asks for ads at all.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Share of requests that reach the network and get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Share of requests that fail before reaching the network, 0 to 1.</summary>
    public double FailureRate { get; init; } = 0.05;

    /// <summary>Seconds a load takes before it reports.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Seconds the network takes to start.</summary>
    public double InitializeSeconds { get; init; } = 0.3;

    /// <summary>Seconds before a full-screen card shows its close button.</summary>
    public double CloseButtonSeconds { get; init; } = 3.0;

    /// <summary>Seconds a rewarded card runs before its reward is earned.</summary>
    public double RewardedSeconds { get; init; } = 6.0;

    /// <summary>Where the game anchors its banner.</summary>
    public AdPosition BannerPosition { get; init; } = AdPosition.Bottom;

    /// <summary>Seed of the network's dice; none for a new sequence each run.</summary>
    public int? Seed { get; init; }

    /// <summary>The units the network serves.</summary>
    public AdUnitIds UnitIds { get; init; } = new();

    /// <summary>Reads the "ads" member of a settings file, then applies the process's environment; defaults, with a warning, when it cannot.</summary>
    public static AdsSettings Load(string settingsPath)
    {
        string text;
        try
        {
            text = SafeFiles.ReadAllText(settingsPath, SafeFiles.MaxSettingsLength);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ad settings not read from {settingsPath} ({ex.Message}); using defaults.");
            text = "{}";
        }
        return FromJson(text).WithEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>Reads the "ads" member of a settings document; defaults for what is missing, with a warning for what is malformed.</summary>
    public static AdsSettings FromJson(string settingsJson) => SettingsSection.Parse<AdsSettings>(settingsJson, "ads").Checked();

    /// <summary>These settings with every <c>CREASE_ADS_*</c> variable that <paramref name="environment"/> holds applied.</summary>
    public AdsSettings WithEnvironment(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var result = this;
        result = Override(environment, "ENABLED", result, (s, v) => bool.TryParse(v, out var b) ? s with { Enabled = b } : null);
        result = Override(environment, "FILL_RATE", result, (s, v) => TryNumber(v, out var d) ? s with { FillRate = d } : null);
        result = Override(environment, "FAILURE_RATE", result, (s, v) => TryNumber(v, out var d) ? s with { FailureRate = d } : null);
        result = Override(environment, "LOAD_SECONDS", result, (s, v) => TryNumber(v, out var d) ? s with { LoadSeconds = d } : null);
        result = Override(environment, "INITIALIZE_SECONDS", result, (s, v) => TryNumber(v, out var d) ? s with { InitializeSeconds = d } : null);
        result = Override(environment, "CLOSE_BUTTON_SECONDS", result, (s, v) => TryNumber(v, out var d) ? s with { CloseButtonSeconds = d } : null);
        result = Override(environment, "REWARDED_SECONDS", result, (s, v) => TryNumber(v, out var d) ? s with { RewardedSeconds = d } : null);
        result = Override(environment, "BANNER_POSITION", result, (s, v) => Enum.TryParse<AdPosition>(v, ignoreCase: true, out var p) && Enum.IsDefined(p) ? s with { BannerPosition = p } : null);
        result = Override(environment, "SEED", result, (s, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? s with { Seed = i } : null);
        return result.Checked();
    }

    /// <summary>Rates kept within 0 to 1, times not below 0, a known banner position and no missing unit id.</summary>
    private AdsSettings Checked() => this with
    {
        FillRate = Clamp01(FillRate),
        FailureRate = Clamp01(FailureRate),
        LoadSeconds = NotNegative(LoadSeconds),
        InitializeSeconds = NotNegative(InitializeSeconds),
        CloseButtonSeconds = NotNegative(CloseButtonSeconds),
        RewardedSeconds = NotNegative(RewardedSeconds),
        BannerPosition = Enum.IsDefined(BannerPosition) ? BannerPosition : AdPosition.Bottom,
        UnitIds = UnitIds ?? new AdUnitIds(),
    };

    private static AdsSettings Override(Func<string, string?> environment, string name, AdsSettings settings, Func<AdsSettings, string, AdsSettings?> apply)
    {
        var variable = "CREASE_ADS_" + name;
        var value = environment(variable);
        if (string.IsNullOrWhiteSpace(value))
            return settings;
        var changed = apply(settings, value.Trim());
        if (changed is null)
            Log.Warning($"{variable}='{value}' is not a valid value; it is ignored.");
        return changed ?? settings;
    }

    private static bool TryNumber(string text, out double value)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static double Clamp01(double value) => double.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;

    private static double NotNegative(double value) => double.IsFinite(value) ? Math.Max(0, value) : 0;
}
