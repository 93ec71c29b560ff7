/*
 * Damages real content files and hands them to the reader that normally loads them. For each
 * reader the theory takes a source file and a read delegate from Reader, then mutates the
 * untouched original up to 60 times, writes each result to a temporary folder and reads it on a
 * pool thread under time and allocation limits. MutateText serves the text formats and MutateBytes
 * the MIDI file. Faults are gathered and reported together. Reads change static engine state and
 * the atlas root, which Dispose puts back.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Gravewood.Engine;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;

namespace Gravewood.Tests.Assets;

/// <summary>
/// Every content reader against damaged copies of real content files: numbers swapped for extremes, spans
/// cut or doubled, bytes flipped, files cut short. Each outcome must be a normal read or a refusal whose
/// message names the file; never another exception, a hang, or a gigabyte.
/// </summary>
public sealed class ContentMutationTests : IDisposable
{
    const int Mutations = 60;           // a reader
    const long MaxBytes = 1L << 30;     // allocated by one read
    static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// xUnit builds a new instance for each theory case, so each reader works in a folder of its
    /// own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("gw-mutate-").FullName;
    readonly string content = Content.Root;
    readonly string atlasRoot = Atlases.root;

    public void Dispose()
    {
        // ReadAtlas points the static root into the temporary folder, so the saved value returns
        // before that folder goes.
        Atlases.root = atlasRoot;
        FrameLoop.ResetAll();
        Directory.Delete(dir, true);
    }

    public static TheoryData<string> Readers => new() { "map", "tileset", "skeleton", "animator", "atlas", "sound", "midi", "script" };

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task A_damaged_file_is_read_or_refused_by_name(string reader)
    {
        var (source, read) = Reader(reader);
        byte[] original = File.ReadAllBytes(Path.Combine(content, source));
        // a fixed seed a reader, so a fault found here is found again
        var rng = new System.Random(1234 + reader.Length * 31 + reader[0]);
        var faults = new List<string>();
        int refused = 0;
        for (int m = 0; m < Mutations; m++)
        {
            // Mutations start from the original each time and do not pile up, so a reported one
            // can be studied alone.
            var (mutated, how) = reader == "midi" ? MutateBytes(original, rng) : MutateText(Encoding.UTF8.GetString(original), rng);
            // The copy keeps the source's file name because the refusal check below searches the
            // message for it.
            string file = Path.Combine(dir, reader, Path.GetFileName(source));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, mutated);
            // The read runs on another thread so that a hang can be timed. Its exception is
            // returned as a value, which leaves the await below to throw only for the timeout.
            var outcome = Task.Run(() =>
            {
                // The counter belongs to the current thread and counts bytes ever allocated, not
                // bytes still live, so both samples are taken on the thread that reads.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Exception? thrown = null;
                try { read(file); }
                catch (Exception e) { thrown = e; }
                return (thrown, GC.GetAllocatedBytesForCurrentThread() - before);
            });
            Exception? e;
            long allocated;
            try { (e, allocated) = await outcome.WaitAsync(MaxTime); }
            catch (TimeoutException)
            {
                faults.Add($"mutation {m} ({how}): no answer within {MaxTime.TotalSeconds} s");
                // A timeout does not stop the task, which may still be running on the shared
                // static state, so the remaining mutations of this reader are given up.
                break;
            }
            if (allocated > MaxBytes) faults.Add($"mutation {m} ({how}): {allocated >> 20} MB allocated");
            // No exception means the damaged file still read normally, which is an accepted
            // outcome.
            if (e == null) continue;
            refused++;
            // The name is compared without its extension, so "castle" is also found in the longer
            // name ReadAtlas gives its copy.
            if (!e.Message.Contains(Path.GetFileNameWithoutExtension(source), StringComparison.Ordinal))
                faults.Add($"mutation {m} ({how}): {e.GetType().Name} without the file's name: {e.Message}");
        }
        // Joining the faults shows them all in one failure. The refusal floor after it is 60 / 5 =
        // 12.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // the damage must reach the reader's checks, not only ever miss them
        Assert.True(refused >= Mutations / 5, $"only {refused} of {Mutations} damaged files were refused");
    }

    (string source, Action<string> read) Reader(string reader)
    {
        switch (reader)
        {
            case "map":
                return ("levels/tutorial.tmj", f => Level(f, "levels/tutorial.tmj", null));
            case "tileset":
                // The damaged file and the loaded file differ here: the tileset is damaged, and
                // the map is loaded to make the loader read it.
                return ("levels/tilesets/forest.tsj", f => Level(f, "levels/forest-04.tmj", "levels/tilesets/forest.tsj"));
            case "skeleton":
                return ("skeletons/patrol.json", f => SkeletonData.LoadFile(f));
            case "animator":
                // Parse sees only text, so the path is passed beside it to give a refusal a name
                // to report.
                return ("animators/zombie_unarmed.json", f => RuntimeAnimatorController.Parse(File.ReadAllText(f), f));
            case "atlas":
                return ("art/castle.json", ReadAtlas);
            case "sound":
                return ("sounds/coin.json", f => SoundLibrary.Parse(File.ReadAllText(f), f));
            case "midi":
                return ("music/menu_1.mid", ReadMusic);
            default:
                return ("solutions/forest-01.script", f => RunScript.Load(f));
        }
    }

    void ReadAtlas(string damaged)
    {
        // a fresh name each time: the atlas cache must not answer for the damaged file
        string name = "castle" + Guid.NewGuid().ToString("N")[..8];
        string folder = Path.GetDirectoryName(damaged)!;
        // The JSON and its picture need the same new base name. Moving the file is harmless to the
        // loop, which writes a new one for the next mutation.
        File.Move(damaged, Path.Combine(folder, name + ".json"));
        File.Copy(Path.Combine(content, "art", "castle.png"), Path.Combine(folder, name + ".png"), true);
        Atlases.root = folder;
        Atlases.Get(name);
    }

    // rendering is where a bad tempo or length bites; a piece that keeps its length renders as the real one does
    void ReadMusic(string damaged)
    {
        var song = MidiSong.Read(damaged);
        if (song.loopSeconds != MidiSong.Read(Path.Combine(content, "music", "menu_1.mid")).loopSeconds) MusicRenderer.Render(song);
    }

    // the map (or the tileset it uses) damaged inside a copy of the levels folder, then read and built
    void Level(string damaged, string map, string? tileset)
    {
        string root = Path.Combine(dir, "content");
        // The copy is made once for each reader and shared by its mutations, so every call must
        // leave the folder as it found it.
        if (!Directory.Exists(root))
        {
            Directory.CreateDirectory(Path.Combine(root, "levels", "tilesets"));
            foreach (var f in Directory.GetFiles(Path.Combine(content, "levels"), "*.tmj")) File.Copy(f, Path.Combine(root, "levels", Path.GetFileName(f)));
            foreach (var f in Directory.GetFiles(Path.Combine(content, "levels", "tilesets"))) File.Copy(f, Path.Combine(root, "levels", "tilesets", Path.GetFileName(f)));
        }
        string target = Path.Combine(root, tileset ?? map);
        // The text to restore comes from the real content, not from the copy.
        string kept = File.ReadAllText(Path.Combine(content, tileset ?? map));
        File.Copy(damaged, target, true);
        try
        {
            FrameLoop.ResetAll();
            new LevelLoader(root).Load(map);
        }
        finally
        {
            // A refusal leaves Load by exception, so the restore sits in a finally block;
            // otherwise the next mutation would meet this one's damage too.
            File.WriteAllText(target, kept);
        }
    }

    /// <summary>
    /// Digits inside strings match as well: in "forest-04" the match is "-04", so names and paths
    /// get damaged along with values.
    /// </summary>
    static readonly Regex Number = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?", RegexOptions.Compiled);
    /// <summary>
    /// The list mixes the limits of int, values beyond them, fractions where whole numbers may be
    /// expected, a token JSON does not allow and a string in place of a number.
    /// </summary>
    static readonly string[] Extremes = { "0", "-1", "2147483647", "-2147483648", "4294967296", "1e30", "-1e30", "1e-30", "0.5", "65536", "NaN", "\"x\"" };
    /// <summary>
    /// These are pasted between existing quotes, so "null" stays a string and the doubled backslash
    /// reaches the file as a JSON escape.
    /// </summary>
    static readonly string[] Texts = { "", "../../../etc/passwd", "\\u0000", new string('w', 5000), "null", "true" };

    static (byte[], string) MutateText(string text, System.Random rng)
    {
        // The position is always inside the text, so cutting there drops at least one character,
        // and position 0 leaves an empty file.
        int at = rng.Next(text.Length);
        switch (rng.Next(6))
        {
            case 0:
            case 1:
            {
                // a number, as the readers meet most of them, swapped for an extreme
                var numbers = Number.Matches(text);
                // The source must contain at least one number, since indexing an empty match list
                // throws.
                var n = numbers[rng.Next(numbers.Count)];
                string with = Extremes[rng.Next(Extremes.Length)];
                return (Encoding.UTF8.GetBytes(text[..n.Index] + with + text[(n.Index + n.Length)..]), $"number at {n.Index} -> {with}");
            }
            case 2:
            {
                // The first quote found may be a closing one, in which case the span replaced is
                // the punctuation between two strings and the structure breaks instead of a value.
                int q = text.IndexOf('"', at);
                int end = q < 0 ? -1 : text.IndexOf('"', q + 1);
                // With no pair of quotes left after the position, the mutation becomes a cut at
                // that position.
                if (end < 0) goto default;
                string with = Texts[rng.Next(Texts.Length)];
                return (Encoding.UTF8.GetBytes(text[..(q + 1)] + with + text[end..]), $"text at {q} -> {with[..Math.Min(with.Length, 20)]}");
            }
            case 3:
            {
                // Next excludes its upper bound, so 1 to 39 characters are asked for, and the
                // minimum keeps the span inside the text.
                int len = Math.Min(text.Length - at, rng.Next(1, 40));
                return (Encoding.UTF8.GetBytes(text.Remove(at, len)), $"{len} characters cut at {at}");
            }
            case 4:
            {
                int len = Math.Min(text.Length - at, rng.Next(1, 200));
                return (Encoding.UTF8.GetBytes(text.Insert(at, text.Substring(at, len))), $"{len} characters doubled at {at}");
            }
            default:
                return (Encoding.UTF8.GetBytes(text[..at]), $"cut short at {at}");
        }
    }

    static (byte[], string) MutateBytes(byte[] bytes, System.Random rng)
    {
        // The caller reuses the original array for later mutations, so the changes go into a copy.
        var b = (byte[])bytes.Clone();
        int at = rng.Next(b.Length);
        switch (rng.Next(4))
        {
            case 0:
            {
                byte[] values = { 0x00, 0x01, 0x7F, 0x80, 0xFF };
                int count = rng.Next(1, 4);
                for (int i = 0; i < count && at + i < b.Length; i++) b[at + i] = values[rng.Next(values.Length)];
                return (b, $"{count} bytes set at {at}");
            }
            case 1:
                // Shifting 1 by 0 to 7 selects one bit, and the exclusive or guarantees that the
                // byte changes.
                b[at] ^= (byte)(1 << rng.Next(8));
                return (b, $"a bit flipped at {at}");
            // A standard MIDI file opens with a four-byte tag and a four-byte length, so the
            // fields occupy bytes 8 to 13.
            case 2:
                // the header's own fields: format, tracks and the time division
                int field = 8 + rng.Next(6);
                b[field] = (byte)rng.Next(256);
                return (b, $"header byte {field} -> {b[field]}");
            default:
                return (b[..at], $"cut short at {at}");
        }
    }
}
