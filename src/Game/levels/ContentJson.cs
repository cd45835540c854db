using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>How the content files are read: comments and trailing commas allowed, but no member the type does not have and no number written as a string.</summary>
public static class ContentJson
{
    public static JsonSerializerOptions StrictOptions() => new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };
}
