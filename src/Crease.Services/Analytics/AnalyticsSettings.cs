using System.Globalization;

namespace Crease.Services.Analytics;

/// <summary>How the analytics file is written: batch size and age, size limit and kept files, and the outcome of the dependency check.</summary>
/// <remarks>
/// Read from the "analytics" member of the content settings file. The dependency status can be overridden by
/// the environment variable <c>CREASE_ANALYTICS_DEPENDENCY_STATUS</c> (a status name or number), which is how
/// checks make the start-up check fail.
/// </remarks>
public sealed record AnalyticsSettings
{
    /// <summary>The environment variable that overrides <see cref="DependencyStatus"/>.</summary>
    public const string DependencyStatusVariable = "CREASE_ANALYTICS_DEPENDENCY_STATUS";

    /// <summary>Name of the file in the data directory.</summary>
    public string FileName { get; init; } = "analytics.jsonl";

    /// <summary>Number of waiting lines that makes the next write go to the file.</summary>
    public int BatchSize { get; init; } = 20;

    /// <summary>Seconds the oldest waiting line may wait before the next write goes to the file.</summary>
    public double FlushSeconds { get; init; } = 30;

    /// <summary>Size in bytes past which the file is moved aside and a new one started.</summary>
    public long MaxFileBytes { get; init; } = 1024 * 1024;

    /// <summary>Number of moved-aside files kept ("analytics.1.jsonl" the newest); older ones are deleted.</summary>
    public int RotatedFiles { get; init; } = 2;

    /// <summary>What the dependency check reports.</summary>
    public AnalyticsDependencyStatus DependencyStatus { get; init; } = AnalyticsDependencyStatus.Available;

    /// <summary>Reads the "analytics" member of a settings file, then applies the process's environment; defaults, with a warning, when it cannot.</summary>
    public static AnalyticsSettings Load(string settingsPath)
        => FromJson(SettingsSection.ReadFile(settingsPath, "analytics")).WithEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>Reads the "analytics" member of a settings document; defaults for what is missing, with a warning for what is malformed.</summary>
    public static AnalyticsSettings FromJson(string settingsJson)
        => SettingsSection.Parse<AnalyticsSettings>(settingsJson, "analytics").Checked();

    /// <summary>These settings with <see cref="DependencyStatusVariable"/> applied when <paramref name="environment"/> holds a valid status.</summary>
    public AnalyticsSettings WithEnvironment(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var value = environment(DependencyStatusVariable)?.Trim();
        if (string.IsNullOrEmpty(value))
            return this;
        if (Enum.TryParse<AnalyticsDependencyStatus>(value, ignoreCase: true, out var status) && Enum.IsDefined(status))
            return this with { DependencyStatus = status };
        Crease.Engine.Log.Warning($"{DependencyStatusVariable}='{value}' is not a dependency status; it is ignored.");
        return this;
    }

    private AnalyticsSettings Checked() => this with
    {
        FileName = string.IsNullOrWhiteSpace(FileName) || Path.GetFileName(FileName) != FileName || FileName is "." or ".." ? new AnalyticsSettings().FileName : FileName,
        BatchSize = Math.Max(1, BatchSize),
        FlushSeconds = double.IsFinite(FlushSeconds) ? Math.Max(0, FlushSeconds) : 0,
        MaxFileBytes = Math.Max(1024, MaxFileBytes),
        RotatedFiles = Math.Clamp(RotatedFiles, 0, 20),
        DependencyStatus = Enum.IsDefined(DependencyStatus) ? DependencyStatus : AnalyticsDependencyStatus.Unavailable,
    };

    /// <summary>The settings in one line, for the log.</summary>
    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"file {FileName}, batches of {BatchSize} or {FlushSeconds} s, {MaxFileBytes} bytes per file, {RotatedFiles} kept, dependencies {DependencyStatus}");
}
