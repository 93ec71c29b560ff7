using System.IO;
using System.Text.Json;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Gravewood.Tests.Play;

namespace Gravewood.Tests.Assets;

/// <summary>
/// A sprite is one object for every image that shows it: a panel that changed its slicing changed it for
/// every other panel of the run (the game scene once cut the round ends off every dark plate it showed).
/// </summary>
public sealed class SharedSpriteTests : GameSceneHarness
{
    [Fact]
    public void Building_the_scenes_leaves_every_sprite_as_its_atlas_file_says()
    {
        SceneLoader.LoadSceneNow(0);
        Frames(2);
        SceneLoader.LoadSceneNow(1);
        Frames(2);
        Play(tutorialDone: false);
        Play(world: WORLDS.Castle);

        int seen = 0;
        foreach (var atlas in Atlases.all)
        {
            if (atlas == null || !File.Exists(Path.Combine(Atlases.root, atlas.name + ".json"))) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Atlases.root, atlas.name + ".json")));
            foreach (var region in doc.RootElement.GetProperty("regions").EnumerateObject())
            {
                if (!atlas.TryGetSprite(region.Name, out var s)) continue;
                var file = new System.Numerics.Vector4(Opt(region, "borderLeft"), Opt(region, "borderBottom"), Opt(region, "borderRight"), Opt(region, "borderTop"));
                Assert.True(file == s.border, $"{atlas.name}/{region.Name}: border {s.border}, the file says {file}");
                Assert.Equal((Opt(region, "x"), Opt(region, "y"), Opt(region, "w"), Opt(region, "h")), (s.rect.x, s.rect.y, s.rect.width, s.rect.height));
                seen++;
            }
        }
        Assert.True(seen > 50, $"only {seen} sprites checked");
    }

    static float Opt(JsonProperty region, string key) => region.Value.TryGetProperty(key, out var v) ? v.GetSingle() : 0f;
}
