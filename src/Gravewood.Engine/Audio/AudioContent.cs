using System;
using System.IO;

namespace Gravewood.Engine.Audio;

/// <summary>Where sound presets and music files are read from: content/sounds and content/music.</summary>
public static class AudioContent
{
    static string? root;

    /// <summary>The content folder; found by walking up from the program (or the working directory) unless set.</summary>
    public static string contentRoot
    {
        get => root ??= Find();
        set => root = Path.GetFullPath(value);
    }

    static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "sounds")) || Directory.Exists(Path.Combine(c, "music"))) return c;
            }
        }
        return Path.GetFullPath("content");
    }

    /// <summary>The file of a named asset in a content subfolder; names are plain words so no path leaves the folder.</summary>
    internal static string FileOf(string folder, string name, string extension)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"\"{name}\" is not a sound name (letters, digits, '_' and '-' only)");
        return Path.Combine(contentRoot, folder, name + extension);
    }

    internal static bool IsPlainName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }
}
