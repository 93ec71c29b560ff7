/*
 * Takes the player through hits, deaths and their sounds, reading the health bar's sliderValue,
 * his state and the number of sound copies in the scene. Hit maps a kind of damage to the matching
 * health method, and Copies counts the audio objects that the health code leaves behind. Sound
 * settings are stored before the scene is built. Damage acts within the call itself, so most
 * checks need no frame after it.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using States = Gravewood.Player.PlayerStates;
using Random = Gravewood.Engine.Random;

namespace Gravewood.Tests.Players;

public class PlayerHealthTests : PlayerTestBase
{
    static PlayerScene OnFloor() => new PlayerScene(new Vector3(0f, 0.05f, 0f)).Settle();

    static int Copies(string name)
    {
        int n = 0;
        // Matches the start of the name, so a copy whose name has something added at the end still
        // counts.
        foreach (var o in GameObject.FindObjectsOfType<Gravewood.Engine.Audio.AudioSource>())
            if (o.gameObject.name.StartsWith(name, StringComparison.Ordinal)) n++;
        return n;
    }

    [Theory]
    // damage operation, amount, hits that leave him alive
    [InlineData("plain", 0.1f, 9)]
    [InlineData("boss", 0.2f, 5)]
    [InlineData("saw", 0.3f, 3)]
    public void Health_falls_in_float_steps_and_the_next_hit_kills(string kind, float amount, int survived)
    {
        var s = OnFloor();
        for (int i = 0; i < survived; i++)
        {
            Hit(s, kind, amount);
            Assert.NotEqual(States.dead, s.State);
            Assert.True(s.health.sliderValue > 0f);
            // Puts him back to idle, so each hit meets him in the same state as the first.
            s.player.SetCurrentState(States.idle);
        }
        // Five hits of 0.2 do not bring 1 to exactly 0 in float: a remainder of about 3e-8 keeps
        // him alive, and the sixth hit kills.
        if (kind == "boss") Assert.InRange(s.health.sliderValue, 1e-8f, 1e-7f);
        Hit(s, kind, amount);
        Assert.Equal(States.dead, s.State);
        Assert.True(s.health.sliderValue <= 0f);
    }

    static void Hit(PlayerScene s, string kind, float amount)
    {
        // Kinds other than plain and boss go to the saw hit, so lava must be handled by the
        // caller.
        if (kind == "plain") s.health.DecreasePlayerHealth(amount, true);
        else if (kind == "boss") s.health.BossHit(amount, true);
        else s.health.DecreaseHealthOnChainAndSawHit(true, amount);
    }

    [Theory]
    [InlineData("plain", 1)]
    [InlineData("saw", 1)]
    [InlineData("boss", 0)]
    [InlineData("lava", 0)]
    public void Only_deaths_by_plain_and_hazard_hits_cry_out(string kind, int cries)
    {
        var s = OnFloor();
        if (kind == "lava") s.health.LavaDrowning();
        else Hit(s, kind, 1f);
        Assert.Equal(States.dead, s.State);
        Assert.Equal(cries, Copies("DieSound"));
        Assert.Equal(kind == "lava", Constants.isGameOver);
        // Lava kills without draining the bar, so being dead does not imply that health is 0.
        if (kind == "lava") Assert.Equal(1f, s.health.sliderValue);

        // a mace or a saw swinging on through the dead body: one death, one cry
        float left = s.health.sliderValue;
        foreach (var again in new[] { "plain", "saw", "boss", "plain", "saw" }) Hit(s, again, 0.3f);
        Assert.Equal(cries, Copies("DieSound"));
        Assert.Equal(left, s.health.sliderValue);
        Assert.Equal(States.dead, s.State);
    }

    [Fact]
    public void With_sound_off_no_copies_are_made_but_the_death_sound_is_still_drawn()
    {
        Preferences.SetString(Constants.SOUND_FX_PREF, "0");
        var s = OnFloor();
        Assert.Equal(3, s.health.dieSoundList.Count);
        // Makes one draw from seed 7 and notes the number that follows. After the same seed, the
        // death must use up exactly one draw for that number to come next, and the hurt before it
        // none.
        Random.InitState(7);
        Random.Range(0, 2);
        int afterOneDraw = Random.Range(0, 1000);
        Random.InitState(7);
        s.health.DecreasePlayerHealth(0.5f, false);
        s.health.DecreasePlayerHealth(0.6f, false);
        Assert.Equal(States.dead, s.State);
        Assert.Equal(0, Copies("HurtSound") + Copies("DieSound"));
        Assert.Equal(afterOneDraw, Random.Range(0, 1000));
    }

    [Fact]
    public void A_hurt_sound_copy_plays_and_removes_itself()
    {
        var s = OnFloor();
        s.health.DecreasePlayerHealth(0.1f, false);
        Assert.Equal(1, Copies("HurtSound"));
        // Two hundred frames are about 3 s, time for the clip to end and the copy to go.
        s.Frames(200);
        Assert.Equal(0, Copies("HurtSound"));
    }

    [Fact]
    public void Death_freezes_the_body()
    {
        var s = OnFloor();
        s.health.DecreasePlayerHealth(1f, true);
        Assert.Equal(Gravewood.Engine.Physics.RigidbodyConstraints2D.FreezeAll, s.body.constraints);
    }
}
