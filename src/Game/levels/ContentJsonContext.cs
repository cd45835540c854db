using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// How the level and tuning files are read, compiled ahead: comments and trailing commas
/// allowed, but no member the type does not have and no number written as a string.
/// </summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(LevelDescription))]
[JsonSerializable(typeof(RaceTuning))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
