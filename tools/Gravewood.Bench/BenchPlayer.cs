using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Storage;

namespace Gravewood.Bench;

/// <summary>
/// The real player on a long floor, running with the machine gun held (bullets from the pool), then the
/// same with a jump and a fresh trigger press every second. Steady play must not allocate.
/// </summary>
public sealed class BenchPlayer : IBench
{
    const float FrameSeconds = 1f / 64f;
    const double BudgetMs = 0.5;

    public string Name => "player";
    public string Summary => $"a running, firing player: <= {BudgetMs} ms a frame, 0 bytes a frame while running and firing";

    public int Run(string[] args)
    {
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Preferences.SetString(Constants.MACHINE_GUN_NAME, "ok");
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.MACHINE_GUN_SELECTED);
        // sound copies are the audio layer's cost, not the player's
        Preferences.SetString(Constants.SOUND_FX_PREF, Constants.NOT_OK);

        new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG }.AddComponent<SceneManger>();
        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        PoolTemplates.AddPlayerPools(pooler);
        var floor = new GameObject("Floor") { layer = Layers.Ground, tag = Constants.GROUND_TAG };
        floor.transform.position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(100000f, 2f);
        var player = GameObject.Instantiate(PlayerTemplate.Build(), new Vector3(0f, 0.05f, 0f), Quaternion.Identity).GetComponent<Player>()!;

        var stick = TouchControls.GetJoystick(Constants.JOYSTICK);
        var fire = TouchControls.GetButton(Constants.FIRE_BUTTON);
        var jump = TouchControls.GetButton(Constants.JUMP_BUTTON);
        for (int i = 0; i < 64; i++) FrameLoop.Frame(FrameSeconds);
        // play begins as in a level: the lists and the physics get their room
        FrameLoop.ReserveForPlay();
        stick.SetScriptedValue(new Vector2(1f, 0f));
        fire.SetScriptHeld(true);

        var spy = args.Length > 0 && args[0] == "--alloc-types" ? new AllocSpy() : null;
        // warmed until every pooled bullet has flown once (a shot every 21 frames): the first flight of each
        // puts its shapes into the broad phase, whose node pool grows to hold them all
        var steady = Measure.Steps(() => FrameLoop.Frame(FrameSeconds), warmup: 640, samples: 3000);
        Measure.Print("player running with the machine gun held", steady);
        spy?.Report();

        int frame = 0;
        var busy = Measure.Steps(() =>
        {
            if (++frame % 64 == 0) jump.Pulse();
            if (frame % 64 == 32) { fire.SetScriptHeld(false); }
            if (frame % 64 == 34) { fire.SetScriptHeld(true); }
            FrameLoop.Frame(FrameSeconds);
        }, warmup: 300, samples: 3000);
        Measure.Print("player running, jumping and pressing fire again every second", busy);
        Console.WriteLine($"  state {player.currentState}, x {player.transform.position.X:0.0}, errors {FrameLoop.ExceptionCount}");

        bool ok = steady.medianMs <= BudgetMs && steady.bytesPerStep == 0 && FrameLoop.ExceptionCount == 0;
        Console.WriteLine(ok ? "  within budget" : $"  OVER BUDGET ({BudgetMs} ms, 0 bytes)");
        return ok ? 0 : 1;
    }
}
