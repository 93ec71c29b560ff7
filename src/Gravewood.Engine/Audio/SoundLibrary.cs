using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Gravewood.Engine.Audio;

/// <summary>
/// The game's sound effects, synthesized from the presets in content/sounds on first use and kept.
/// A broken or missing preset logs one error naming the file and gives a short silence, so a bad file
/// costs a sound, never the game.
/// </summary>
public static class SoundLibrary
{
    const float SilenceSeconds = 0.05f;

    /// <summary>Every effect the game asks for by name, as it handed them over at start-up.</summary>
    public static IReadOnlyList<string> Names { get; private set; } = Array.Empty<string>();

    public static void Use(IReadOnlyList<string> names) => Names = names;

    static readonly Dictionary<string, AudioClip> cache = new();
    static readonly object gate = new();

    /// <summary>The clip of effect <paramref name="name"/> (generated once, then cached).</summary>
    public static AudioClip Get(string name)
    {
        lock (gate)
            if (cache.TryGetValue(name, out var known)) return known;
        // made outside the lock: a host making the others on a worker never holds up a frame that plays one
        AudioClip c;
        string? error = null;
        try
        {
            c = Synth.Render(name, LoadPreset(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            error = e.Message;
            c = AudioClip.Create(name, new float[(int)(SilenceSeconds * Synth.Rate)], Synth.Rate, 1);
        }
        lock (gate)
        {
            // made by another thread meanwhile: the first one stays, and its error was said once
            if (cache.TryGetValue(name, out var first)) return first;
            if (error != null) Log.Error(error);
            cache[name] = c;
            return c;
        }
    }

    /// <summary>Makes every effect in <see cref="Names"/> not made yet (a host calls it on a worker, so no effect is first made while it plays).</summary>
    public static void MakeAll()
    {
        foreach (string name in Names) Get(name);
    }

    /// <summary>Reads and checks a preset; errors name the file and, for bad JSON, the line.</summary>
    public static SfxPreset LoadPreset(string name)
    {
        string file = AudioContent.FileOf("sounds", name, ".json");
        if (!File.Exists(file)) throw new FileNotFoundException($"{file}: sound preset \"{name}\" is missing", file);
        return Parse(File.ReadAllText(file), file);
    }

    public static SfxPreset Parse(string json, string file)
    {
        SfxPreset? p;
        try
        {
            p = JsonSerializer.Deserialize(json, SfxJson.Default.SfxPreset);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: {ContentJson.Where(e)}: {ContentJson.Message(e)}");
        }
        if (p == null) throw new InvalidDataException($"{file}: empty preset");
        var problem = p.Problem();
        if (problem != null) throw new InvalidDataException($"{file}: {problem}");
        return p;
    }

    /// <summary>Forgets the generated clips (tests change presets on disk).</summary>
    public static void ClearCache()
    {
        lock (gate) cache.Clear();
    }
}
