/*
 * Plays coins through whole engine frames and checks what a touch, a launch, a landing or a
 * missing manager does to them, and how the coin's picture turns. The tests place coins and player
 * colliders in the scene built by the CoinScene constructor, step the frame loop, then read the
 * level manager's counters, the pool's active objects or the coin itself. Coin and player overlap
 * from the moment the player is made, so a pick-up needs no movement, only physics steps. Frames
 * must run between placing something and checking it, since the coin reacts inside the loop.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Storage;
using Random = Gravewood.Engine.Random;

namespace Gravewood.Tests.Level;

public class CoinControllerTests : CoinScene
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hidden_placed_coin_is_taken_once_by_two_colliders_in_one_step_and_sparkles_with_or_without_sound(bool soundOn)
    {
        // The preference is written before the coin exists, so the coin and its pooled sound meet
        // the same setting throughout the test.
        Preferences.SetString(Constants.SOUND_FX_PREF, soundOn ? "1" : "0");
        var coin = PlacedCoin(new Vector2(5f, 1f));
        // One frame without a player lets the coin start up alone, so its hidden state can be read
        // before anything takes it.
        Frames(1);
        // the right edge never reached it: invisible, yet it is there to be taken
        Assert.False(coin.GetComponent<SpriteRenderer>()!.enabled);

        // Both tags hold "Player" and both boxes cover the coin in the same step. A coin that
        // counted each collider would report 2 below instead of 1.
        Player(new Vector2(5f, 1f), "Player", "Player_Left_hand");
        Frames(3);

        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, sceneManger.coinsGained);
        Assert.Equal(1, sceneManger.coinToShow);
        Assert.Equal(1, ActiveInPool(ObjectPooler.CoinParticleObjectKey));
        // Only the sound follows the preference; the sparkle above is expected in both runs.
        Assert.Equal(soundOn ? 1 : 0, ActiveInPool(ObjectPooler.CoinSoundKey));
    }

    [Theory]
    [InlineData("player_torso")] // holds "player", not "Player": the match is case-sensitive
    [InlineData("Enemy_torso")]
    [InlineData("Bullet")]
    public void Colliders_whose_tag_holds_no_Player_leave_the_coin_alone(string tag)
    {
        var coin = PlacedCoin(new Vector2(0f, 0f));
        Player(Vector2.Zero, tag);
        Frames(4);
        Assert.False(coin.IsDestroyed);
        Assert.Equal(0, sceneManger.coinsGained);
    }

    [Fact]
    public void A_dropped_coin_flies_out_lands_on_ground_stays_put_and_can_still_be_taken()
    {
        // A fixed seed gives the same launch on each run, so the flight and the landing place
        // repeat.
        Random.InitState(7);
        Ground(new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        var coin = GameObject.Instantiate(CoinTemplates.DroppedCoin(), new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var body = coin.GetComponent<Rigidbody2D>()!;
        Frames(1);

        Vector2 launch = body.velocity;
        Assert.True(coin.GetComponent<SpriteRenderer>()!.enabled);
        Assert.InRange(launch.X, -4f, 3f);
        Assert.InRange(launch.Y, 8.5f, 15f); // a physics step of gravity may already have pulled at it
        // The sideways speed is drawn as a whole number and gravity pulls only on Y, so X is still
        // whole after a step.
        Assert.Equal(launch.X, MathF.Round(launch.X));

        Seconds(5f);
        Assert.Equal(RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezePositionY, body.constraints);
        Vector3 landed = coin.transform.position;
        Assert.InRange(landed.Y, -1f, 0.5f);
        // One more second with exact equality afterwards: a coin that still crept along under its
        // frozen constraints would fail here.
        Seconds(1f);
        Assert.Equal(landed, coin.transform.position);

        // The landing place depends on the launch, so the player is put where the coin really came
        // to rest.
        Player(new Vector2(landed.X, landed.Y), "Player");
        Frames(3);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, sceneManger.coinsGained);
    }

    [Fact]
    public void Dropped_coins_draw_their_launch_from_the_whole_ranges()
    {
        Random.InitState(1);
        var seenX = new HashSet<float>();
        var seenY = new HashSet<float>();
        var template = CoinTemplates.DroppedCoin();
        for (int i = 0; i < 200; i++)
        {
            // Gravity is switched off before the first frame, so the velocity read later is the
            // launch itself. With gravity on, Y would already be a fraction below the drawn whole
            // number.
            var c = GameObject.Instantiate(template, new Vector3(i * 3f, 50f, 0f), Quaternion.Identity);
            c.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        }
        Frames(1);
        foreach (var c in GameObject.FindObjectsOfType<CoinController>())
        {
            seenX.Add(c.body!.velocity.X);
            seenY.Add(c.body.velocity.Y);
        }
        // Both ends must turn up: 8 values from -4 to 3 across and 6 from 10 to 15 upwards. Exact
        // sets also catch a value outside the range, and 200 coins give ample draws to meet all of
        // them.
        Assert.Equal(new HashSet<float> { -4, -3, -2, -1, 0, 1, 2, 3 }, seenX);
        Assert.Equal(new HashSet<float> { 10, 11, 12, 13, 14, 15 }, seenY);
    }

    [Fact]
    public void Without_a_pool_or_a_level_manager_a_coin_is_still_taken()
    {
        // Drops the scene the base constructor built. The two static references outlive that
        // reset, so they are cleared by hand; otherwise the coin could still reach the old pool
        // and manager.
        FrameLoop.ResetAll();
        ObjectPooler.singletonObjectPooler = null;
        SceneManger.sceneMangerSingleTone = null;
        var coin = PlacedCoin(Vector2.Zero);
        Player(Vector2.Zero, "Player");
        Frames(3);
        Assert.True(coin.IsDestroyed);
    }
}

public class CoinSpinTests : CoinScene
{
    [Fact]
    public void A_coin_turns_through_its_pictures_only_while_it_is_drawn()
    {
        var coin = PlacedCoin(new Vector2(3f, 0f));
        var spin = coin.GetComponent<CoinSpin>()!;
        var sprite = coin.GetComponent<SpriteRenderer>()!;
        spin.frames = new Sprite?[4];
        for (int i = 0; i < 4; i++) spin.frames[i] = new Sprite(null, "spin" + i, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f), 1f);

        Frames(1);
        var hiddenPicture = sprite.sprite;
        Seconds(0.5f);
        Assert.Same(hiddenPicture, sprite.sprite); // hidden: left alone

        sprite.enabled = true;
        var seen = new HashSet<Sprite?>();
        // 32 frames are half a second, as long as the hidden wait above. The picture is sampled
        // after each frame so that none of the four is missed.
        for (int i = 0; i < 32; i++)
        {
            Frames(1);
            seen.Add(sprite.sprite);
        }
        Assert.Equal(4, seen.Count);
    }
}
