/*
 * Stages a short stretch of level with hazards and a player, runs it in a window and saves
 * pictures of it to the given directory. Initialize makes the renderer and has Build lay out the
 * scene. After that Update steps the engine and counts frames, while Draw renders the draw list
 * and saves a picture once the count reaches the next entry of ShotsAt; the last picture ends the
 * run. An exception from Build is printed and kept in failed, which turns into exit code 1 once
 * Run returns.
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

// Pictures of the hazards at work in a small stretch of level, in a real window, for a person to look at:
//   SDL_VIDEODRIVER=x11 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Gravewood.HazardShots -- OUT_DIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Gravewood.HazardShots OUT_DIR");
    return 2;
}
GameSetup.Install();
using var game = new HazardTour(args[0]);
game.Run();
return game.failed ? 1 : 0;

sealed class HazardTour : Game
{
    const float Frame = 1f / 64f; // seconds
    /// <summary>
    /// Draw divides these by Frame and drops the fraction: 0.25 falls on frame 16, 1.6 on frame 102
    /// and 2.9 on frame 185.
    /// </summary>
    static readonly float[] ShotsAt = { 0.25f, 1.6f, 2.9f }; // seconds into the scene
    readonly GraphicsDeviceManager graphics;
    readonly string outDir;
    DrawListRenderer? renderer;
    int frame, shot;
    public bool failed;

    public HazardTour(string outDir)
    {
        this.outDir = outDir;
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
        // Without a fixed step the framework calls Update once for each Draw. With one it may run
        // several updates to catch up, and a picture could then show a later frame than ShotsAt
        // asks for.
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
            Console.Error.WriteLine(e);
            failed = true;
            Exit();
        }
    }

    static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 6f;
        cam.backgroundColor = Color.FromBytes(58, 84, 110);
        cam.transform.position = new Vector3(9.4f, 3f, -10f);
        new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG }.AddComponent<SceneManger>().gameState = SceneManger.GameStates.playing;

        ShotGround.Ground(-4f, 6f, 0f);
        ShotGround.Ground(9f, 22f, 0f);
        // This lower stretch fills the gap from x 6 to 9 between the other two, and the lava is
        // centred on it at 7.5.
        ShotGround.Ground(6f, 9f, -1f);
        Place(HazardTemplates.Lava(3f, 1f), 7.5f, -0.5f);
        var platform = Place(HazardTemplates.MovingPlatform(vertical: false), 6.8f, 2.2f).GetComponent<RightAndLeftMovementController>()!;
        platform.pointA = Marker(6.8f, 2.2f);
        platform.pointB = Marker(8.6f, 2.2f);

        var saw = Place(HazardTemplates.Saw(vertical: true), 2.6f, 1.4f).GetComponent<ChainAndSawController>()!;
        saw.pointA = Marker(2.6f, 5.5f);
        saw.pointB = Marker(2.6f, 1.4f);
        saw.speed = HazardTemplates.SawSpeed;
        var track = new GameObject("SawTrack");
        var links = track.AddComponent<SpriteRenderer>();
        links.sprite = Atlases.GetSprite("items/chain_link");
        links.drawMode = SpriteDrawMode.Tiled;
        // The track is drawn apart from the saw and must match its markers by hand: 5.5 - 1.4
        // gives the length 4.1, and their midpoint 3.45 is the height it is placed at.
        links.size = new Vector2(20f / 64f, 4.1f);
        track.transform.position = new Vector3(2.6f, 3.45f, 0f);

        Place(HazardTemplates.WoodenBox(), 4.6f, 0.5f);
        Place(HazardTemplates.WoodenBox(), 4.6f, 1.6f);
        Place(HazardTemplates.Spikes(2f), 11f, 0f);
        Place(HazardTemplates.CrumblingGround(new Vector2(2f, 1f)), 9.6f, 3.5f);
        Place(HazardTemplates.SpinningChain(2f, withMace: false), 11.8f, 6.4f);
        Place(HazardTemplates.Mace(2.5f, 40f), 17.4f, 8.4f);
        Place(HazardTemplates.Acid(1f, 7f), 19.4f, 7f);
        Place(HazardTemplates.Torch(), -0.5f, 0f);

        Place(PlayerTemplate.Build(), 0f, 0.05f);
    }

    static GameObject Place(GameObject template, float x, float y) => GameObject.Instantiate(template, new Vector3(x, y, 0f), Quaternion.Identity);

    static GameObject Marker(float x, float y)
    {
        var m = new GameObject("Marker");
        m.transform.position = new Vector3(x, y, 0f);
        return m;
    }

    protected override void Update(GameTime gameTime)
    {
        // Advances by Frame and not by gameTime, so the scene at a given count does not depend on
        // how fast the machine draws. The walk starts at frame 20, after the first picture is due
        // at 16.
        FrameLoop.Frame(Frame);
        frame++;
        // the level manager sets itself up in its first frame; after that the level is in play
        if (frame == 2 && SceneManger.sceneMangerSingleTone != null) SceneManger.sceneMangerSingleTone.gameState = SceneManger.GameStates.playing;
        // the player walks right into the saw's reach
        if (frame == 20) TouchControls.GetJoystick(Constants.JOYSTICK).SetScriptedValue(new Vector2(0.35f, 0f));
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        renderer?.Draw(DrawList.Current, new Letterbox(1280, 720));
        // The length test comes first because shot equals the length after the last picture, and a
        // further Draw would otherwise index past the array.
        if (shot < ShotsAt.Length && frame >= (int)(ShotsAt[shot] / Frame))
        {
            string file = Path.Combine(outDir, $"hazards-{shot + 1}.png");
            Screenshot.Save(GraphicsDevice, file);
            Console.WriteLine(file);
            if (++shot == ShotsAt.Length) Exit();
        }
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        base.UnloadContent();
    }
}
