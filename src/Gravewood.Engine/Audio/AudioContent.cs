using System;
using System.IO;

namespace Gravewood.Engine.Audio;

/// <summary>Names of sound presets and music files in the content folder: content/sounds and content/music.</summary>
public static class AudioContent
{
    /// <summary>The file of a named asset in a content subfolder; names are plain words so no path leaves the folder.</summary>
    internal static string FileOf(string folder, string name, string extension)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"\"{name}\" is not a sound name (letters, digits, '_' and '-' only)");
        return Path.Combine(Content.Folder(folder), name + extension);
    }

    internal static bool IsPlainName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }
}
