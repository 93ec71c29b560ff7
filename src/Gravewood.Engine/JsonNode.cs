/*
 * Pairs a JSON element with its origin, so that reading content either yields a typed value or
 * throws an error naming the file and path. Reading starts from a parsed document: navigation
 * hands out child nodes with a longer path, and the leaf readers check the element's kind before
 * converting it. Optional values go through TryGet and required ones through Get, and both build
 * the child path the same way. Nodes only view the parsed document, so they must not be read after
 * it is disposed.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

using Gravewood.Engine.Animation;

namespace Gravewood.Engine;

/// <summary>
/// A JSON value with the file and the JSON path it came from, so every fault in a content file can be
/// reported where it is; read by the rule of <see cref="ContentJson"/> (objects refuse unknown keys).
/// Its faults are <see cref="SkeletonDataException"/>s, the skeleton and animator readers' own.
/// </summary>
internal readonly struct JsonNode
{
    public readonly JsonElement e;
    public readonly string file;
    public readonly string path;

    public JsonNode(JsonElement e, string file, string path)
    {
        this.e = e;
        this.file = file;
        this.path = path;
    }

    /// <summary>
    /// The caller owns the returned document and must keep it alive while nodes over it are in use.
    /// Syntax errors are rethrown with the position taken from the parser's exception, since no
    /// node path exists yet.
    /// </summary>
    public static JsonDocument ParseDocument(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, ContentJson.Document);
        }
        catch (JsonException ex)
        {
            throw new SkeletonDataException(file, ContentJson.Where(ex), "not valid JSON: " + ContentJson.Message(ex), ex);
        }
    }

    public SkeletonDataException Fail(string problem) => new(file, path, problem);

    /// <summary>
    /// Checks for unexpected keys only; a missing one surfaces later, in Get. Returning the node
    /// itself lets the check be chained in front of the reads.
    /// </summary>
    public JsonNode Object(params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail($"expected an object, found {Kind}");
        if (ContentJson.UnknownKey(e, allowed) is { } key)
            throw new SkeletonDataException(file, Child(key), $"unknown property '{key}' (expected one of: {string.Join(", ", allowed)})");
        return this;
    }

    /// <summary>An object whose keys are names chosen by the author (bones, skins, animations).</summary>
    public IEnumerable<(string key, JsonNode value)> Entries()
    {
        // This is an iterator, so the check runs when enumeration begins: a wrong kind is thrown
        // from the caller's foreach, not from the call itself. Items behaves the same way.
        if (e.ValueKind != JsonValueKind.Object) throw Fail($"expected an object, found {Kind}");
        foreach (var p in e.EnumerateObject()) yield return (p.Name, new JsonNode(p.Value, file, Child(p.Name)));
    }

    public IEnumerable<JsonNode> Items()
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail($"expected an array, found {Kind}");
        int i = 0;
        foreach (var item in e.EnumerateArray()) yield return new JsonNode(item, file, $"{path}[{i++}]");
    }

    public int Length => e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : throw Fail($"expected an array, found {Kind}");

    /// <summary>
    /// A key whose value is null counts as present here, whereas TryGet reports it as absent.
    /// </summary>
    public bool Has(string key) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out _);

    public JsonNode Get(string key)
    {
        // A null value is returned as a node, so it is the reader called next that fails, with
        // "found null".
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v)) return new JsonNode(v, file, Child(key));
        throw Fail($"missing property '{key}'");
    }

    public bool TryGet(string key, out JsonNode node)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null)
        {
            node = new JsonNode(v, file, Child(key));
            return true;
        }
        // The default node has an undefined element and no file or path, so it must not be read
        // after a false result.
        node = default;
        return false;
    }

    public string String()
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail($"expected a string, found {Kind}");
        return e.GetString()!;
    }

    public string Name()
    {
        var s = String();
        if (s.Length == 0) throw Fail("a name must not be empty");
        return s;
    }

    public float Float()
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || double.IsNaN(d) || double.IsInfinity(d))
            throw Fail($"expected a number, found {Kind}");
        // Tested while still a double, because the cast would turn a value such as 1e39 into
        // infinity.
        if (Math.Abs(d) > float.MaxValue) throw Fail("number out of range");
        return (float)d;
    }

    public int Int()
    {
        // Both a fraction such as 1.5 and a value beyond 32 bits such as 3000000000 fail here,
        // with the same message.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i)) throw Fail($"expected a whole number, found {Kind}");
        return i;
    }

    public bool Bool()
    {
        if (e.ValueKind is JsonValueKind.True) return true;
        if (e.ValueKind is JsonValueKind.False) return false;
        throw Fail($"expected true or false, found {Kind}");
    }

    /// <summary>
    /// In these four overloads the fallback covers a missing key or an explicit null; a value of
    /// the wrong kind still throws.
    /// </summary>
    public string String(string key, string fallback) => TryGet(key, out var n) ? n.String() : fallback;
    public float Float(string key, float fallback) => TryGet(key, out var n) ? n.Float() : fallback;
    public int Int(string key, int fallback) => TryGet(key, out var n) ? n.Int() : fallback;
    public bool Bool(string key, bool fallback) => TryGet(key, out var n) ? n.Bool() : fallback;

    /// <summary>A colour written "RRGGBB" or "RRGGBBAA" in hexadecimal.</summary>
    public Color Color()
    {
        var s = String();
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw Fail($"expected a colour as \"RRGGBB\" or \"RRGGBBAA\" hex digits, found \"{s}\"");
        // Six digits carry no alpha, so they move up a byte and get full opacity: FF8000 becomes
        // FF8000FF, the same layout as eight digits.
        if (s.Length == 6) v = (v << 8) | 0xff;
        // The type is qualified because plain Color means this method here.
        return Engine.Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    string Kind => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Keys that read as identifiers are joined with a dot and others are quoted in brackets: under
    /// path p, arm_L gives p.arm_L, while arm-L gives p["arm-L"]. An empty key or one starting with
    /// a digit is bracketed too.
    /// </summary>
    string Child(string key)
    {
        bool plain = key.Length > 0 && (char.IsLetter(key[0]) || key[0] == '_');
        foreach (char ch in key) if (!char.IsLetterOrDigit(ch) && ch != '_') { plain = false; break; }
        return plain ? $"{path}.{key}" : $"{path}[\"{key.Replace("\"", "\\\"")}\"]";
    }
}
