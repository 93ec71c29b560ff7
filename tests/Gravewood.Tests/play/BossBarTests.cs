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
}
