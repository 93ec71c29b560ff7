/*
 * Writes each piece of Songbook.All to its own .mid file through Composer.Write, then prints the
 * length that call returns; bad arguments end the run with code 2 before a folder is made.
 */
using System;
using System.IO;

namespace Gravewood.Compose;

/// <summary>Writes the game's music to content/music (or the folder given) as MIDI files.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A leading dash is refused, so --help prints the usage instead of becoming a folder name.
        if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
        {
            Console.Error.WriteLine("usage: Gravewood.Compose [output folder]   (default: content/music)");
            return 2;
        }
        string dir = args.Length == 1 ? args[0] : Gravewood.Engine.Content.Folder("music");
        Directory.CreateDirectory(dir);
        foreach (var piece in Songbook.All)
        {
            string path = Path.Combine(dir, piece.name + ".mid");
            double seconds = Composer.Write(piece, path);
            Console.WriteLine($"{piece.name}: {seconds:0.0} s, {piece.tempo} bpm -> {path}");
        }
        return 0;
    }
}
