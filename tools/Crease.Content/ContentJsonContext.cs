using System.Text.Json.Serialization;
using Crease.Content.Icons;
using Crease.Content.Levels;
using GameComponents.LevelMaking;

namespace Crease.Content;

/// <summary>Source-generated JSON for the tool's own files: level descriptions and the icon list.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LevelDescription))]
[JsonSerializable(typeof(List<IconSource>))]
[JsonSerializable(typeof(List<LevelReportRow>))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
