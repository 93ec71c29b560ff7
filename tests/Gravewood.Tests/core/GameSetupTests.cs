/*
 * Checks that the game's own tables agree with the engine once GameSetup.Install has run: layer
 * constants against layer names, and sound and music names against the files in the content
 * folders.
 */
using System;
using System.IO;
using System.Reflection;
using Gravewood.Engine;

namespace Gravewood.Tests.Core;

public sealed class GameSetupTests
{
    [Fact]
    public void Every_layer_of_the_game_is_known_to_the_engine_by_its_name()
    {
        GameSetup.Install();
        foreach (var f in typeof(Layers).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.FieldType != typeof(int)) continue;
            int layer = (int)f.GetValue(null)!;
            string name = Layers.Names[layer];
            // Field names cannot hold spaces but layer names may, so the spaces are dropped before
            // the two are compared.
            Assert.Equal(f.Name, name.Replace(" ", ""));
            Assert.Equal(layer, LayerMask.NameToLayer(name));
        }
    }

    [Fact]
    public void Every_sound_and_piece_the_game_names_has_its_file()
    {
        GameSetup.Install();
        Assert.Same(GameAudio.Sounds, Engine.Audio.SoundLibrary.Names);
        Assert.Same(GameAudio.Music, Engine.Audio.MusicLibrary.Names);
        // The name goes along as the assertion's message, so a failure tells which file is
        // missing.
        foreach (var s in GameAudio.Sounds) Assert.True(File.Exists(Path.Combine(Content.Folder("sounds"), s + ".json")), s);
        foreach (var m in GameAudio.Music) Assert.True(File.Exists(Path.Combine(Content.Folder("music"), m + ".mid")), m);
    }
}
