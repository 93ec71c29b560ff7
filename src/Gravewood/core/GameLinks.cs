using System.IO;
using System.Text.Json;
using Gravewood.Engine;

namespace Gravewood;

/// <summary>
/// The web addresses the game opens (rating it, the privacy notice), read once from content/links.json
/// so a release can point them elsewhere without a new build. A missing or broken file keeps the
/// project's own pages, with one log line naming the file and the fault.
/// </summary>
public static class GameLinks
{
    public const string FileName = "links.json";
    public const string DefaultRate = "https://gravewood.game/";
    public const string DefaultPrivacy = "https://gravewood.game/privacy";

    static bool loaded;
    static string rate = DefaultRate, privacy = DefaultPrivacy;

    /// <summary>Where "rate the game" goes.</summary>
    public static string Rate { get { Load(); return rate; } }

    /// <summary>The privacy notice.</summary>
    public static string Privacy { get { Load(); return privacy; } }

    /// <summary>Forget what was read (tests point the content root elsewhere).</summary>
    public static void Reset()
    {
        loaded = false;
        rate = DefaultRate;
        privacy = DefaultPrivacy;
    }

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        string path = Path.Combine(Content.Root, FileName);
        if (!File.Exists(path))
        {
            Log.Warn($"{path}: no such file; the rate and privacy buttons open the project's own pages");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            rate = Address(doc.RootElement, "rate", path) ?? DefaultRate;
            privacy = Address(doc.RootElement, "privacy", path) ?? DefaultPrivacy;
        }
        catch (JsonException e)
        {
            Log.Error($"{path}: line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: not JSON ({e.Message}); using the project's own pages");
        }
        catch (IOException e)
        {
            Log.Error($"{path}: cannot be read ({e.Message}); using the project's own pages");
        }
    }

    // only absolute web addresses are kept: anything else would be handed to the system's opener
    static string? Address(JsonElement root, string name, string path)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && System.Uri.TryCreate(v.GetString(), System.UriKind.Absolute, out var uri)
            && (uri.Scheme == System.Uri.UriSchemeHttps || uri.Scheme == System.Uri.UriSchemeHttp))
            return uri.AbsoluteUri;
        Log.Error($"{path}: \"{name}\" is not an http or https address; using the project's own page");
        return null;
    }
}
