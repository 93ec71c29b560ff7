/*
 * Checks the boss bar through the real game scene. Each test starts a level with Playing, puts an
 * EnemyHealthSlider on a new object and runs a frame, because the panel only reflects the slider
 * once a frame has passed. One test then follows visibility and the health figures through changes
 * of the slider, while the other compares the rectangles of the panel's parts in canvas units.
 * Parts are found by object name, so renaming one in the scene breaks the lookups here.
 */
using Gravewood.Engine;

namespace Gravewood.Tests.Play;

/// <summary>The framed boss bar at the top of the game screen, fed by a boss's health slider.</summary>
public sealed class BossBarTests : GameSceneHarness
{
    [Fact]
    public void The_bar_shows_the_boss_named_while_his_slider_is_on_and_follows_his_hurts()
    {
        Playing();
        Assert.False(Shown("BossBar"));
        var slider = new GameObject("Boss").AddComponent<EnemyHealthSlider>();
        Frames(1);
        Assert.True(Shown("BossBar"));
        Assert.Equal(BossHealthBar.BossName, TextOf("BossName"));
        Assert.Equal("100/100", TextOf("BossHealthText"));
        slider.AddjustCurrentHealth(-10);
        Frames(1);
        Assert.Equal("90/100", TextOf("BossHealthText"));
        // The bar's value is the fraction behind the text: 90 of 100 gives 0.9, compared to three
        // decimals because it is a float.
        Assert.Equal(0.9f, GameObject.Find("BossHealth")!.GetComponent<Engine.UI.Slider>()!.value, 3);

        // another boss's slider going off leaves this one's bar up
        var other = new GameObject("OtherBoss").AddComponent<EnemyHealthSlider>();
        other.enabled = false;
        Frames(1);
        Assert.True(Shown("BossBar"));
        slider.enabled = false;
        Frames(1);
        Assert.False(Shown("BossBar"));
    }

    [Fact]
    public void The_bar_and_its_figures_stand_in_the_middle_of_the_screen_clear_of_the_rest_of_the_panel()
    {
        Playing();
        new GameObject("Boss").AddComponent<EnemyHealthSlider>();
        Frames(1);
        var plate = GameObject.Find("BossBar")!.GetComponent<Engine.UI.RectTransform>()!;
        float middle = Engine.UI.Canvas.ReferenceWidth / 2f;
        foreach (string part in new[] { "BossBar", "BossName", "BossHealthText" })
        {
            var rect = GameObject.Find(part)!.GetComponent<Engine.UI.RectTransform>()!;
            // Width is probed from both sides: 20 units off the middle must still be inside, and 2
            // units beyond half the part's width must be outside. A part shifted sideways by more
            // than 2 units fails one of the outer probes.
            Assert.True(rect.Contains(new(middle - 20f, Top(part))) && rect.Contains(new(middle + 20f, Top(part))), $"{part} is not about the middle");
            Assert.False(rect.Contains(new(middle - rect.rect.width / 2f - 2f, Top(part))), $"{part} reaches past its half width left of the middle");
            Assert.False(rect.Contains(new(middle + rect.rect.width / 2f + 2f, Top(part))), $"{part} reaches past its half width right of the middle");
        }
        foreach (string other in new[] { "HealthBar", "Coins", "PauseButton", "PortraitFrame" })
        {
            var rect = GameObject.Find(other)!.GetComponent<Engine.UI.RectTransform>()!;
            // Overlap is sought on a 4-unit grid from height 500 to the top edge, so a part laid
            // out below 500 needs a lower start here.
            for (float x = 0f; x <= Engine.UI.Canvas.ReferenceWidth; x += 4f)
                for (float y = 500f; y <= Engine.UI.Canvas.ReferenceHeight; y += 4f)
                    Assert.False(rect.Contains(new(x, y)) && plate.Contains(new(x, y)), $"the boss bar lies over {other} at ({x}, {y})");
        }
    }

    // a height inside each part, in canvas units from the bottom
    static float Top(string part) => part switch { "BossName" => 690f, "BossHealthText" => 632f, _ => 660f };
}
