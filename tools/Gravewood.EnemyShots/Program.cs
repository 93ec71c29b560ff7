/*
 * Plays one scripted fight in a game window and saves pictures of it at set times. The top-level
 * code checks the arguments, then Initialize builds the scene, each Update steps the engine by a
 * fixed Frame and counts it, and Draw renders and saves a picture once the count reaches the next
 * entry of shotsAt. The last picture ends the run with code 0, an exception while building the
 * scene with code 1.
 */
using System;
using System.IO;
using System.Numerics;
using Gravewood;
using Gravewood.Desktop;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;
using Microsoft.Xna.Framework;
using Color = Gravewood.Engine.Color;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;
using XnaColor = Microsoft.Xna.Framework.Color;

// Pictures of a fight with the ranged zombie, the boss or the patrol critter, in a real window:
//   SDL_VIDEODRIVER=x11 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Gravewood.EnemyShots -- ranged|boss|patrol OUT_DIR
if (args.Length != 2 || Array.IndexOf(EnemyFight.Fights, args[0]) < 0)
{
    Console.Error.WriteLine("usage: Gravewood.EnemyShots ranged|boss|patrol OUT_DIR");
    return 2;
}
GameSetup.Install();
using var game = new EnemyFight(args[0], args[1]);
game.Run();
return game.failed ? 1 : 0;

sealed class EnemyFight : Game
{
    public static readonly string[] Fights = { "ranged", "boss", "patrol" };
    const float Frame = 1f / 64f; // seconds
    /// <summary>
    /// Has to be in rising order, since Draw looks only at the next entry.
    /// </summary>
    readonly float[] shotsAt;     // seconds into the fight
    readonly string fight, outDir;
    readonly GraphicsDeviceManager graphics;
    DrawListRenderer? renderer;
    /// <summary>
    /// frame counts the updates done, and shot is the index of the next entry in shotsAt.
    /// </summary>
    int frame, shot;
    public bool failed;

    public EnemyFight(string fight, string outDir)
    {
        this.fight = fight;
        this.outDir = outDir;
        // For ranged, the fire button goes down at frame 100, which is 100 / 64 = 1.56 s, so the
        // first two pictures come before the player shoots and the third after. The last arm
        // serves patrol, as the arguments are checked before this.
        shotsAt = fight switch { "ranged" => new[] { 1.0f, 1.3f, 3.2f }, "boss" => new[] { 2.6f, 3.0f, 3.5f }, _ => new[] { 1.4f, 3.0f, 8.0f } };
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
        // With this and the vertical sync off, updates are not held to real time; the pictures
        // still fall at the same points of the fight because they go by frames of 1/64 s.
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        base.Initialize();
        renderer = new DrawListRenderer(GraphicsDevice, TextDrawer.FindFont());
        Directory.CreateDirectory(outDir);
        Preferences.UseInMemory();
        try { Build(); }
        catch (Exception e)
        {
            // Caught here so that the run ends through Exit and returns 1 by way of failed,
            // instead of the exception leaving Run.
            Console.Error.WriteLine(e);
            failed = true;
            Exit();
        }
    }

    void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = Color.FromBytes(58, 84, 110);
        cam.transform.position = new Vector3(5f, 3.5f, -10f);
        new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG }.AddComponent<SceneManger>();
        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        PoolTemplates.AddPlayerPools(pooler);
        ShotGround.Ground(-6f, 20f, 0f);
        Place(PlayerTemplate.Build(), 0f, 0.05f);
        switch (fight)
        {
            case "ranged":
                EnemyTemplates.Place(EnemyTemplates.Ranged(1), new Vector3(9f, 0f, 0f), -5f, 15f, -5f);
                break;
            case "boss":
                EnemyTemplates.Place(EnemyTemplates.Boss(), new Vector3(12f, 0f, 0f), float.NaN, 18f, -5f);
                break;
            default:
                EnemyTemplates.Place(EnemyTemplates.Patrol(), new Vector3(6f, 0f, 0f), 4f, 9f);
                break;
        }
    }

    static GameObject Place(GameObject template, float x, float y) => GameObject.Instantiate(template, new Vector3(x, y, 0f), Quaternion.Identity);

    protected override void Update(GameTime gameTime)
    {
        FrameLoop.Frame(Frame);
        frame++;
        if (frame == 2 && SceneManger.sceneMangerSingleTone != null) SceneManger.sceneMangerSingleTone.gameState = SceneManger.GameStates.playing;
        // the player shoots at whatever comes (the critter and the boss from the first moment, the ranged zombie after its first throw)
        if (frame == (fight == "ranged" ? 100 : 10)) TouchControls.GetButton(Constants.FIRE_BUTTON).SetScriptHeld(true);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        renderer?.Draw(DrawList.Current, new Letterbox(1280, 720));
        // 1.3 s falls at 1.3 * 64 = 83.2, cut to frame 83. The >= still takes the picture if that
        // very frame was not drawn, and the length test keeps a Draw after the last picture from
        // reading past the array.
        if (shot < shotsAt.Length && frame >= (int)(shotsAt[shot] / Frame))
        {
            string file = Path.Combine(outDir, $"{fight}-{shot + 1}.png");
            Screenshot.Save(GraphicsDevice, file);
            Console.WriteLine(file);
            if (++shot == shotsAt.Length) Exit();
        }
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        // Still null if Initialize failed before making it.
        renderer?.Dispose();
        base.UnloadContent();
    }
}
