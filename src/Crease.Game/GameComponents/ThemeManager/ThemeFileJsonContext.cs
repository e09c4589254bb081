using System.Text.Json.Serialization;

namespace GameComponents.ThemeManager;

/// <summary>Source-generated JSON reading and writing of the themes description.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true)]
[JsonSerializable(typeof(ThemeFile))]
public sealed partial class ThemeFileJsonContext : JsonSerializerContext;
