using System;
using System.Collections.Generic;
using System.IO;

namespace Gravewood.Engine;

/// <summary>
/// The one content folder of the run (art, skeletons, animators, sounds, music, levels). Found once: the
/// program's own folder first, then the working directory, each with its parents; set <see cref="Root"/>
/// to read another.
/// </summary>
public static class Content
{
    public const string FolderName = "content";

    // a folder named "content" counts only if it holds one of these, so a stray one on the way up is passed over
    static readonly string[] Kinds = { "art", "skeletons", "animators", "sounds", "music", "fonts", "levels" };

    static string? root;

    /// <summary>The content folder, absolute; throws <see cref="ContentNotFoundException"/> naming where it
    /// looked when there is none. Setting null finds it again.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Root
    {
        get => root ??= Find(AppContext.BaseDirectory, Directory.GetCurrentDirectory());
        set => root = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>A folder of the content: <c>Folder("art")</c> is content/art.</summary>
    public static string Folder(string kind) => Path.Combine(Root, kind);

    /// <summary>The first content folder in or above each start, in order.</summary>
    public static string Find(params string[] starts)
    {
        var looked = new List<string>();
        foreach (var start in starts)
        {
            if (string.IsNullOrEmpty(start)) continue;
            var from = Path.GetFullPath(start);
            if (looked.Contains(from)) continue;
            looked.Add(from);
            for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, FolderName);
                if (IsContent(c)) return c;
            }
        }
        throw new ContentNotFoundException(looked);
    }

    static bool IsContent(string dir)
    {
        if (!Directory.Exists(dir)) return false;
        foreach (var k in Kinds)
            if (Directory.Exists(Path.Combine(dir, k))) return true;
        return false;
    }
}

/// <summary>No content folder in or above any place looked; the message names them.</summary>
public sealed class ContentNotFoundException : DirectoryNotFoundException
{
    public readonly IReadOnlyList<string> looked;

    public ContentNotFoundException(IReadOnlyList<string> looked)
        : base($"no {Content.FolderName}/ folder (with art, skeletons, sounds, music or levels in it) in or above "
            + string.Join(" or ", looked) + "; run the game from its folder or set Content.Root")
        => this.looked = looked;
}
