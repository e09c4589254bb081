using System.Text.Json.Serialization;

namespace GameComponents.LevelEditor;

/// <summary>Source-generated JSON of the made-levels file.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UseStringEnumConverter = true)]
[JsonSerializable(typeof(MadeLevelsFile))]
internal sealed partial class MadeLevelsJsonContext : JsonSerializerContext;
