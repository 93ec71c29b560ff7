using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using States = Gravewood.Player.PlayerStates;

namespace Gravewood.Tests.Players;

/// <summary>
/// A small level around the real player template: a long floor that ends in a drop at x = 20, a tall
/// wall standing on it at x = -25, and a pool of water from x = 30 to 50 with its own bottom.
/// Input goes through the touch controls, as a player's would.
/// </summary>
sealed class PlayerScene
{
    public const float FloorEnd = 20f;
    public const float WallFace = -24f;      // the wall's right-hand face
    public const float WaterLeft = 30f, WaterRight = 50f, WaterTop = 0f, WaterBottom = -10f;

    public readonly Gravewood.Player player;
    public readonly Rigidbody2D body;
    public readonly PlayerHealthController health;
    public readonly TimeBody timeBody;
    public readonly ObjectPooler pooler;
    public readonly SceneManger manager;

    public TouchJoystick Stick => TouchControls.GetJoystick(Constants.JOYSTICK);
    public TouchButton JumpButton => TouchControls.GetButton(Constants.JUMP_BUTTON);
    public TouchButton FireButton => TouchControls.GetButton(Constants.FIRE_BUTTON);
    public TouchButton WeaponButton => TouchControls.GetButton(Constants.WEAPON_SELECT_BUTTON);

    public float Dt = 1f / 64f;

    public PlayerScene(Vector3 start, int poolSize = PoolTemplates.BulletPoolSize)
    {
        var managerObject = new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG };
        manager = managerObject.AddComponent<SceneManger>();

        pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        PoolTemplates.AddPlayerPools(pooler);
        pooler.pools[0].size = poolSize;

        Block("Floor", -60f, FloorEnd, -2f, 0f, Layers.Ground, Constants.GROUND_TAG);
        Block("Wall", WallFace - 1f, WallFace, 0f, 80f, Layers.Wall, "Untagged");
        Block("PoolBottom", WaterLeft - 5f, WaterRight + 5f, WaterBottom - 2f, WaterBottom, Layers.Ground, Constants.GROUND_TAG);
        var water = Block("Water", WaterLeft, WaterRight, WaterBottom, WaterTop, Layers.Water, "Untagged");
        water.GetComponent<BoxCollider2D>()!.isTrigger = true;

        var copy = GameObject.Instantiate(PlayerTemplate.Build(), start, Quaternion.Identity);
        player = copy.GetComponent<Gravewood.Player>()!;
        body = copy.GetComponent<Rigidbody2D>()!;
        health = copy.GetComponent<PlayerHealthController>()!;
        timeBody = copy.GetComponent<TimeBody>()!;
    }

    public static GameObject Block(string name, float x0, float x1, float y0, float y1, int layer, string tag)
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        go.transform.position = new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, 0f);
        go.AddComponent<BoxCollider2D>().size = new Vector2(x1 - x0, y1 - y0);
        return go;
    }

    public Vector3 Position => player.transform.position;
    public States State => player.currentState;
    /// <summary>The horizontal speed the last frame gave the body.</summary>
    public float Vx => player.previousVelocity.X;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) FrameLoop.Frame(Dt);
    }

    public void Frame() => FrameLoop.Frame(Dt);

    /// <summary>Runs frames until the condition holds (or fails after a few seconds).</summary>
    public void Until(Func<bool> condition, float seconds = 6f)
    {
        int limit = (int)(seconds / Dt);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.Fail($"not reached within {seconds} s: state {State}, at {Position}, velocity {body.velocity}");
    }

    /// <summary>A tap on "Jump" that this frame reads.</summary>
    public void TapJump()
    {
        JumpButton.Pulse();
        Frame();
    }

    public void TapFire()
    {
        FireButton.Pulse();
        Frame();
    }

    public void HoldStick(float x, float y = 0f) => Stick.SetScriptedValue(new Vector2(x, y));

    public static void Key(KeyCode key, bool down) => InputSystem.Raw.keys[(int)key] = down;

    /// <summary>Presses a key for one frame.</summary>
    public void TapKey(KeyCode key)
    {
        Key(key, true);
        Frame();
        Key(key, false);
    }

    /// <summary>Lets the player drop onto the floor and stand still.</summary>
    public PlayerScene Settle()
    {
        // at rest for a tenth of a second, not just at the top of a bounce
        int still = 0;
        Until(() =>
        {
            still = player.isGrounded && State == States.idle && MathF.Abs(body.velocity.Y) < 0.01f ? still + 1 : 0;
            return still >= 6;
        }, 3f);
        return this;
    }

    public int ActiveWithTag(string tag)
    {
        int n = 0;
        foreach (var o in GameObject.FindGameObjectsWithTag(tag)) if (o.activeInHierarchy) n++;
        return n;
    }
}
