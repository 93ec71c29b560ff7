/*
 * Checks the baked atlases in the content folder against what depends on them: the README's
 * figures, the image files, the region names the game uses and the SVG sources. Regions loads an
 * atlas's JSON as a map from name to region, and the tests walk the name tables at the top of the
 * class or the JSON itself. The last test bakes the sources into a temporary folder and compares
 * bytes, so a changed source without a new bake fails there.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Gravewood.ArtBake;
using SkiaSharp;

namespace Gravewood.Tools.Tests;

// The atlases the game loads: well-formed, complete, and baked from the sources as they stand.
public sealed class CommittedArtTests
{
    /// <summary>
    /// Each skin needs a portrait in the ui atlas and a full set of body parts in the player atlas:
    /// 13 skins times 15 parts make 195 regions.
    /// </summary>
    static readonly string[] Skins = ["YoungBuck", "PamelaFrost-04", "BuckMatthews", "PamelaFrost-03", "ChuckMatthews", "DuckMatthews", "GabrielCaine",
        "PamelaFrost-02", "BeardyBuck", "PamelaFrost", "TurboTed-Green", "PamelaFrost-05", "TruckMatthews"];
    /// <summary>
    /// Shared by the player skins, the zombie kinds and the boss, so a part added here is demanded
    /// of all of them.
    /// </summary>
    static readonly string[] Parts = ["head", "torso", "pelvis", "upper_arm_far", "lower_arm_far", "hand_far", "upper_arm_near", "lower_arm_near", "hand_near",
        "thigh_far", "shin_far", "foot_far", "thigh_near", "shin_near", "foot_near"];
    /// <summary>
    /// The README and overlap tests see only the atlases named here, so a new atlas has to be
    /// added. The fresh bake finds its folders by itself.
    /// </summary>
    static readonly string[] Atlases = ["castle", "castle_bg", "forest", "forest_bg", "items", "player", "ui", "zombies"];

    static string Content() => Gravewood.Engine.Content.Root;

    /// <summary>
    /// The document is not disposed because the returned elements read from it and would stop
    /// working once it was.
    /// </summary>
    static Dictionary<string, JsonElement> Regions(string atlas)
    {
        var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content(), "art", atlas + ".json"))).RootElement;
        var map = new Dictionary<string, JsonElement>();
        foreach (var p in root.GetProperty("regions").EnumerateObject()) map[p.Name] = p.Value;
        return map;
    }

    // the art README's region list names each atlas's count and sheet size: a repack must not leave them stale
    [Fact]
    public void The_art_readme_gives_each_atlas_its_region_count_and_sheet_size()
    {
        string readme = File.ReadAllText(Path.Combine(Content(), "art", "README.md"));
        foreach (string atlas in Atlases)
        {
            var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content(), "art", atlas + ".json"))).RootElement;
            // Left without its closing bracket, because the README may end the bracket there or go
            // on with " +" and more.
            string heading = $"### {atlas} ({root.GetProperty("regions").EnumerateObject().Count()} regions, {root.GetProperty("width").GetInt32()}x{root.GetProperty("height").GetInt32()}";
            Assert.True(readme.Contains(heading + ")", StringComparison.Ordinal) || readme.Contains(heading + " +", StringComparison.Ordinal), $"content/art/README.md has no \"{heading}\"");
            // Only names without a slash must be listed one by one in backquotes; names inside a
            // folder are not asked for.
            foreach (string region in Regions(atlas).Keys)
                if (!region.Contains('/', StringComparison.Ordinal))
                    Assert.True(readme.Contains($"`{region}`", StringComparison.Ordinal), $"content/art/README.md does not list {atlas}'s region {region}");
        }
    }

    [Fact]
    public void Every_region_lies_inside_its_image_and_no_two_overlap()
    {
        foreach (string atlas in Atlases)
        {
            var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content(), "art", atlas + ".json"))).RootElement;
            // The codec gives the image's size without decoding its pixels, which is all this test
            // needs.
            using var codec = SKCodec.Create(Path.Combine(Content(), "art", root.GetProperty("image").GetString()!));
            int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
            Assert.Equal((w, h), (codec.Info.Width, codec.Info.Height));
            var rects = new List<SKRectI>();
            foreach (var r in root.GetProperty("regions").EnumerateObject())
            {
                var v = r.Value;
                var rect = SKRectI.Create(v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(), v.GetProperty("w").GetInt32(), v.GetProperty("h").GetInt32());
                // Right and Bottom lie one past the last pixel, so a region may end exactly at the
                // image's width or height.
                Assert.True(rect.Left >= 0 && rect.Top >= 0 && rect.Right <= w && rect.Bottom <= h, $"{atlas}/{r.Name} lies outside the image");
                double px = v.GetProperty("pivotX").GetDouble(), py = v.GetProperty("pivotY").GetDouble();
                // The pivot is a fraction of the region's size, so 0 and 1 are its edges and both
                // are allowed.
                Assert.True(px >= 0 && px <= 1 && py >= 0 && py <= 1, $"{atlas}/{r.Name} has its pivot outside the region");
                // Each region is held against those already collected, so each pair is met once.
                foreach (var o in rects) Assert.False(SKRectI.Intersect(o, rect) is { IsEmpty: false }, $"{atlas}/{r.Name} overlaps another region");
                rects.Add(rect);
            }
        }
    }

    /// <summary>
    /// The names are written out or put together here, apart from the atlases, so a region renamed
    /// in the sources fails with the missing name as its message.
    /// </summary>
    [Fact]
    public void Every_name_the_game_asks_for_is_there()
    {
        var player = Regions("player");
        foreach (string skin in Skins)
            foreach (string part in Parts)
                Assert.True(player.ContainsKey($"player/{skin}/{part}"), $"player/{skin}/{part}");
        foreach (string w in new[] { "pistol", "machinegun", "biggun", "sword", "fist", "muzzle_flash" })
            Assert.True(player.ContainsKey("weapon/" + w), "weapon/" + w);

        var zombies = Regions("zombies");
        foreach (string kind in new[] { "unarmed", "crawling", "defensive", "melee", "ranged" })
            foreach (string part in Parts)
                Assert.True(zombies.ContainsKey($"zombie/{kind}/{part}"), $"zombie/{kind}/{part}");
        foreach (string part in Parts) Assert.True(zombies.ContainsKey("boss/" + part), "boss/" + part);
        foreach (string n in new[] { "zombie/defensive/shield", "zombie/melee/weapon", "zombie/ranged/projectile", "boss/weapon", "patrol/walk_0" })
            Assert.True(zombies.ContainsKey(n), n);

        var ui = Regions("ui");
        foreach (string skin in Skins) Assert.True(ui.ContainsKey("portrait/" + skin), "portrait/" + skin);
        for (int d = 0; d <= 9; d++) Assert.True(ui.ContainsKey($"digit/{d}"), $"digit/{d}");
        foreach (string n in new[] { "star/lit_large", "star/grey_large", "star/lit_small", "star/grey_small", "icon/lock", "joystick/base", "joystick/knob",
                                     "gun/pistol", "gun/machinegun", "gun/biggun", "gun/sword", "world/Forest", "world/Castle", "logo" })
            Assert.True(ui.ContainsKey(n), n);

        var forest = Regions("forest");
        foreach (string n in new[] { "tile/ground_top", "tile/ground_mid", "water/surface", "water/body", "level_end/flag", "goal", "jump_hint" })
            Assert.True(forest.ContainsKey(n), n);
        // Both backgrounds must offer the same three layers under the same names.
        foreach (string bg in new[] { "forest_bg", "castle_bg" })
            foreach (string layer in new[] { "bg/far", "bg/mid", "bg/near" })
                Assert.True(Regions(bg).ContainsKey(layer), bg + "/" + layer);
    }

    [Fact]
    public void The_committed_atlases_match_a_fresh_bake_of_the_sources()
    {
        // A temporary folder keeps the fresh bake away from the committed files it is compared
        // with; the finally block removes it even when an assertion fails.
        string out_ = Path.Combine(Path.GetTempPath(), "artbake-fresh-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(out_);
        try
        {
            foreach (string dir in AtlasBaker.AtlasFolders(Path.Combine(Content(), "art-src")))
                AtlasBaker.Bake(dir, out_);
            // Goes by the fresh files, images and JSON alike, so one with no committed counterpart
            // fails just like one whose bytes differ.
            foreach (string fresh in Directory.GetFiles(out_))
            {
                string name = Path.GetFileName(fresh), committed = Path.Combine(Content(), "art", name);
                // The existence check comes first, so a missing file gives this message and not an
                // exception from reading it.
                Assert.True(File.Exists(committed) && File.ReadAllBytes(fresh).AsSpan().SequenceEqual(File.ReadAllBytes(committed)),
                    $"content/art/{name} is missing or stale: bake the sources again");
            }
        }
        finally { Directory.Delete(out_, true); }
    }
}
