using System;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gravewood.Engine;

/// <summary>
/// The one rule for the game's JSON content (skeletons, animator graphs, atlases, sound presets, maps):
/// comments and trailing commas are allowed; a parse error names the line and the position; a key the
/// reader does not know is refused by name (a misspelt key would otherwise be quietly ignored), except
/// in Tiled's own files, whose editor adds keys between versions. Each reader throws its own error type.
/// </summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions Document = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Options for reading a file straight into a type: the same rule, names in any case.</summary>
    public static JsonSerializerOptions Serializer(params JsonConverter[] converters)
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        foreach (var c in converters) o.Converters.Add(c);
        return o;
    }

    /// <summary>"line 3, position 7" of a parse error, counted from 1.</summary>
    public static string Where(JsonException e) => $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}";

    /// <summary>The parser's own words, without the zero-based position and path it appends.</summary>
    public static string Message(JsonException e)
    {
        string message = e.Message;
        foreach (string tail in new[] { " LineNumber:", " Path:" })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message.TrimEnd();
    }

    /// <summary>The first key of <paramref name="obj"/> not among <paramref name="allowed"/>, or null.</summary>
    public static string? UnknownKey(JsonElement obj, params string[] allowed)
    {
        if (obj.ValueKind != JsonValueKind.Object) return null;
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) return p.Name;
        return null;
    }
}
