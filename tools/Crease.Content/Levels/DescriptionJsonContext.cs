using System.Text.Json.Serialization;
using GameComponents.LevelMaking;

namespace Crease.Content.Levels;

/// <summary>Level descriptions written out indented, in the field names a description file uses.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(LevelDescription))]
internal sealed partial class DescriptionJsonContext : JsonSerializerContext;
