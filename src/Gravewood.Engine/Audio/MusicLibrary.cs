using System;
using System.Collections.Generic;
using System.IO;

namespace Gravewood.Engine.Audio;

/// <summary>
/// The game's music, read from content/music/NAME.mid. A clip knows its length at once and makes its first
/// pass on a worker thread when first played, then renders as it plays; only a few stay ready, the least
/// recently played are dropped.
/// </summary>
public static class MusicLibrary
{
    /// <summary>Every piece the game asks for by name, as it handed them over at start-up.</summary>
    public static IReadOnlyList<string> Names { get; private set; } = Array.Empty<string>();

    public static void Use(IReadOnlyList<string> names) => Names = names;

    /// <summary>Songs kept ready at once, the menu's and a level's (a stereo minute streams in about 2 MB).</summary>
    public static int maxRendered = 2;

    static readonly Dictionary<string, AudioClip> cache = new();
    static readonly object gate = new();

    public static AudioClip Get(string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            try
            {
                var song = MidiSong.Read(AudioContent.FileOf("music", name, ".mid"));
                c = AudioClip.CreateStreamed(name, MusicRenderer.LoopFrames(song), AudioMixer.SampleRate, 2, () =>
                {
                    MakeRoom();
                    return MusicRenderer.Stream(song);
                });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Error(e is FileNotFoundException f ? $"{f.FileName}: music \"{name}\" is missing" : e.Message);
                c = AudioClip.Create(name, new float[2 * AudioMixer.SampleRate / 10], AudioMixer.SampleRate, 2);
            }
            cache[name] = c;
            return c;
        }
    }

    static void MakeRoom()
    {
        lock (gate)
        {
            while (true)
            {
                int rendered = 0;
                AudioClip? oldest = null;
                foreach (var c in cache.Values)
                {
                    if (!c.deferred || !c.isReady) continue;
                    rendered++;
                    if (AudioMixer.IsInUse(c)) continue;
                    if (oldest == null || c.lastPlayedTick < oldest.lastPlayedTick) oldest = c;
                }
                // keep room for the one about to render
                if (rendered < maxRendered || oldest == null || !oldest.Unload()) return;
            }
        }
    }

    public static void ClearCache()
    {
        lock (gate) cache.Clear();
    }
}
