using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// How the world styles file is read, compiled ahead: the content files' strict rules, colours
/// as arrays and the scenery kinds by name only.
/// </summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict,
    Converters = [typeof(ColourJson), typeof(EnumNameJson<RoadsideScenery>), typeof(EnumNameJson<FarScenery>)])]
[JsonSerializable(typeof(Dictionary<string, WorldStyle>))]
internal sealed partial class WorldStyleJsonContext : JsonSerializerContext;
