using System;
using System.Collections.Generic;
using System.IO;

namespace Gravewood.Engine.Animation;

/// <summary>
/// A skeleton file as loaded: bones, slots, skins, events and animations. Immutable once loaded and
/// shared by every <see cref="Skeleton"/> made from it.
/// </summary>
public sealed class SkeletonData
{
    public string name { get; }
    /// <summary>The atlas (content/art/&lt;atlas&gt;.json) whose regions the attachments name.</summary>
    public string atlasName { get; }
    /// <summary>How many attachments all skins hold together.</summary>
    public int attachmentCount { get; }
    public BoneData[] bones { get; }
    public SlotData[] slots { get; }
    public Skin defaultSkin { get; }
    public IReadOnlyList<Skin> skins { get; }
    public IReadOnlyList<EventData> events { get; }
    public IReadOnlyList<Animation> animations { get; }

    readonly Dictionary<string, BoneData> boneByName = new();
    readonly Dictionary<string, SlotData> slotByName = new();
    readonly Dictionary<string, Skin> skinByName = new();
    readonly Dictionary<string, Animation> animationByName = new();

    internal SkeletonData(string name, string atlasName, BoneData[] bones, SlotData[] slots, Skin defaultSkin, List<Skin> skins,
        List<EventData> events, List<Animation> animations)
    {
        this.name = name;
        this.atlasName = atlasName;
        this.bones = bones;
        this.slots = slots;
        this.defaultSkin = defaultSkin;
        this.skins = skins;
        this.events = events;
        this.animations = animations;
        foreach (var b in bones) boneByName[b.name] = b;
        foreach (var s in slots) slotByName[s.name] = s;
        skinByName[defaultSkin.name] = defaultSkin;
        foreach (var s in skins) skinByName[s.name] = s;
        foreach (var a in animations) animationByName[a.name] = a;
        int id = 0;
        foreach (var pair in defaultSkin.All) pair.Value.id = id++;
        foreach (var skin in skins)
            foreach (var pair in skin.All) pair.Value.id = id++;
        attachmentCount = id;
    }

    public BoneData? FindBone(string boneName) => boneByName.GetValueOrDefault(boneName);
    public SlotData? FindSlot(string slotName) => slotByName.GetValueOrDefault(slotName);
    public Skin? FindSkin(string skinName) => skinByName.GetValueOrDefault(skinName);
    public Animation? FindAnimation(string animationName) => animationByName.GetValueOrDefault(animationName);

    // ---- loading ----

    static readonly Dictionary<string, SkeletonData> cache = new(StringComparer.Ordinal);
    static string? contentDirectory;

    /// <summary>
    /// The folder holding the skeleton files: content/skeletons of <see cref="Content"/> unless set (null
    /// goes back to it).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string ContentDirectory
    {
        get => contentDirectory ??= Content.Folder("skeletons");
        set { contentDirectory = value; cache.Clear(); read.Clear(); }
    }

    /// <summary>Parses skeleton JSON; <paramref name="fileName"/> only names the source in errors.</summary>
    public static SkeletonData Parse(string json, string fileName, string? skeletonName = null)
        => SkeletonJson.Read(json, fileName, skeletonName ?? Path.GetFileNameWithoutExtension(fileName));

    /// <summary>Loads a skeleton file from a path.</summary>
    public static SkeletonData LoadFile(string path) => Parse(Text(ReadBytes(path)), path);

    static byte[] ReadBytes(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SkeletonDataException(path, "$", $"cannot read the file ({e.Message})", e);
        }
    }

    // as File.ReadAllText reads it: UTF-8 unless a byte order mark says otherwise
    static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    // the skeletons read from files outlive a reset while their file holds the same bytes: a fresh start gets the
    // same data (nothing changes it once read) without parsing it again
    static readonly Dictionary<string, (ulong hash, SkeletonData data)> read = new(StringComparer.Ordinal);

    static SkeletonData ReadOnce(string path)
    {
        byte[] bytes = ReadBytes(path);
        ulong hash = ContentHash.Of(bytes);
        if (read.TryGetValue(path, out var was) && was.hash == hash) return was.data;
        var data = Parse(Text(bytes), path);
        read[path] = (hash, data);
        return data;
    }

    /// <summary>The skeleton content/skeletons/&lt;name&gt;.json, loaded once and shared.</summary>
    public static SkeletonData Find(string skeletonName)
    {
        if (cache.TryGetValue(skeletonName, out var data)) return data;
        if (!IsPlainName(skeletonName))
            throw new ArgumentException($"skeleton name '{skeletonName}' must be a plain file name inside content/skeletons");
        var path = Path.Combine(ContentDirectory, skeletonName + ".json");
        if (!File.Exists(path)) throw new SkeletonDataException(path, "$", "no such skeleton file");
        data = ReadOnce(path);
        cache[skeletonName] = data;
        return data;
    }

    /// <summary>Makes <paramref name="data"/> the skeleton known by its name (built in code or by tests).</summary>
    public static void Register(SkeletonData data) => cache[data.name] = data;

    internal static void ResetCache() => cache.Clear();

    static readonly char[] PathCharacters = { '/', '\\', ':', '\0' };

    internal static bool IsPlainName(string n)
        => n.Length > 0 && n.IndexOfAny(PathCharacters) < 0 && !n.StartsWith('.');

    public override string ToString() => $"SkeletonData {name} ({bones.Length} bones, {slots.Length} slots, {animations.Count} animations)";
}

/// <summary>A skeleton or animator file that cannot be used: names the file and the JSON path of the fault.</summary>
public sealed class SkeletonDataException : FormatException
{
    public string file { get; }
    public string jsonPath { get; }

    public SkeletonDataException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        this.file = file;
        this.jsonPath = jsonPath;
    }
}
