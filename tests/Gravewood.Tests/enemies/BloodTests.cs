/*
 * Follows the blood effects from their templates to their removal: the flying drop, the stains on
 * the ground and the short splash of a shot. The tests instantiate a template, advance the scene
 * by frames or seconds, and read velocity, tint and IsDestroyed. A drop that lands is switched off
 * first, leaves a GroundBlood stain, and is destroyed a little later.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Tests.Enemies;

public sealed class BloodTests : ZombieScene
{
    [Fact]
    public void A_drop_flies_up_pointing_along_its_flight_and_leaves_a_stain_where_it_lands()
    {
        var drop = GameObject.Instantiate(ZombieTemplates.HurtBlood(), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var blood = drop.GetComponent<HurtBloodEffectController>()!;
        Frames(1);
        var v = blood.body!.velocity;
        Assert.InRange(v.X, -4.5f, 3.5f);
        Assert.InRange(v.Y, 9f, 15.5f);

        Frames(3);
        v = blood.body.velocity;
        float pointing = drop.transform.eulerAngles.Z;
        // 57.29578 turns radians into degrees, the unit of eulerAngles.
        float flight = MathF.Atan2(v.Y, v.X) * 57.29578f;
        // IEEERemainder folds the difference into -180 to 180, so 350 and -10 degrees count as the
        // same direction: 360 folds to 0. The comparison is to whole degrees.
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(pointing - flight, 360f)), 0);

        // Bounded to 128 frames, so a drop that never lands fails the next assertion instead of
        // hanging the run.
        for (int i = 0; i < 128 && !blood.isGroundTouch; i++) Frames(1);
        Assert.True(blood.isGroundTouch);
        Assert.False(drop.activeSelf);
        Seconds(0.55f);
        Assert.True(drop.IsDestroyed);
        var stains = Live("GroundBlood");
        Assert.Single(stains);
        Assert.InRange(stains[0].transform.position.Y, -0.2f, 0.3f);
    }

    [Fact]
    public void Drop_velocities_are_whole_numbers_in_their_ranges()
    {
        var seenX = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            // Set 3 units apart and 50 up, so the drops are still in the air when their velocity
            // is read.
            var drop = GameObject.Instantiate(ZombieTemplates.HurtBlood(), new Vector3(i * 3f, 50f, 0f), Quaternion.Identity);
            Frames(1);
            var v = drop.GetComponent<HurtBloodEffectController>()!.body!.velocity;
            Assert.InRange(v.Y, 9f, 15.5f); // a step of gravity may be taken off already
            seenX.Add(MathF.Round(v.X));
        }
        // Both ends, -4 and 3, must turn up among the sixty drops, and no other value may.
        Assert.Equal(new HashSet<float> { -4, -3, -2, -1, 0, 1, 2, 3 }, seenX);
    }

    [Theory]
    [InlineData("GroundBlood")]
    [InlineData("DeathBlood")]
    public void A_stain_shows_four_tints_from_its_first_frame_and_goes_at_eight_tenths(string kind)
    {
        var template = kind == "GroundBlood" ? ZombieTemplates.GroundBlood() : ZombieTemplates.DeathBlood();
        var stain = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var sprite = stain.GetComponent<SpriteRenderer>()!;
        Frames(1);
        Assert.Equal(0.75f, sprite.color.a, 3);
        // Each step of 0.2 s takes a quarter off the alpha. At 0 the stain is invisible but still
        // exists; one more step removes it.
        Seconds(0.2f);
        Assert.Equal(0.5f, sprite.color.a, 3);
        Seconds(0.2f);
        Assert.Equal(0.25f, sprite.color.a, 3);
        Seconds(0.2f);
        Assert.Equal(0f, sprite.color.a, 3);
        Assert.False(stain.IsDestroyed);
        Seconds(0.2f);
        Assert.True(stain.IsDestroyed);
    }

    [Fact]
    public void A_shot_splash_goes_a_tenth_of_a_second_after_it_appears()
    {
        var splash = GameObject.Instantiate(ZombieTemplates.ShotBlood(), Vector3.Zero, Quaternion.Identity);
        // 0.08 s and then 0.13 s in all bracket the tenth of a second.
        Seconds(0.08f);
        Assert.False(splash.IsDestroyed);
        Seconds(0.05f);
        Assert.True(splash.IsDestroyed);
    }
}
