using System;
using System.Runtime.CompilerServices;
using System.Threading.Tasks;
using Gravewood.Engine;

namespace Gravewood.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--headless") >= 0)
            return HeadlessRunner.Run(args, Console.Out, Console.Error);

        RunOptions options;
        try
        {
            options = RunOptions.Parse(args);
            if (options.help)
            {
                Console.Out.WriteLine(RunOptions.Usage);
                return 0;
            }
            // everything the command line names is checked before a window opens
            options.Check();
        }
        catch (RunnerError e)
        {
            Console.Error.WriteLine($"gravewood: {e.Message}");
            Console.Error.WriteLine(RunOptions.Usage);
            return e.exitCode;
        }

        if (DisplayCheck.Check(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"gravewood: {noDisplay}");
            return 1;
        }
        RasterizerThreads.Limit(Environment.GetEnvironmentVariable);

        // a scripted or test run keeps its store in memory; a played one needs the player's data folder
        if (options.prefsFile == null && options.script == null && options.sets.Count == 0)
        {
            try { _ = Gravewood.Engine.Storage.Preferences.DefaultPath; }
            catch (Gravewood.Engine.Storage.UserFolderException e)
            {
                Console.Error.WriteLine($"gravewood: {e.Message}");
                return 1;
            }
        }

        Log.debugEnabled = options.debugLog;
        // the log file is opened on a worker while the window is made (the first file and console use cost
        // the main thread 10 to 15 ms); nothing logs before the workers that wait for it
        var logging = Task.Run(() => HostLog.Start());
        try
        {
            return RunWindow(options, logging);
        }
        catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
        {
            // the display named cannot be reached (or gives no OpenGL): say so plainly, the details go to the log
            logging.Wait();
            Log.Error($"no window: {e.Message}");
            Console.Error.WriteLine($"gravewood: {DisplayCheck.Missing} ({e.Message})");
            return 1;
        }
        catch (Exception e)
        {
            logging.Wait();
            Log.Error($"the game stopped: {e}");
            return 1;
        }
        finally
        {
            logging.Wait();
            Log.Info("Gravewood closed");
            HostLog.Stop();
        }
    }

    // kept apart so that a headless run never even compiles a path that touches the window
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunWindow(RunOptions options, Task logging)
    {
        MemoryReturn.Install();
        // the store, what the menu draws first, and then the first scene itself are made on workers while the
        // window and its GL device are made, once the log is open
        Atlases.Loaded += TextureStore.DecodeAhead;
        var storeRead = logging.ContinueWith(_ => Task.WhenAll(
            Task.Run(() => GravewoodGame.OpenStore(options)),
            options.scene == 0 ? Task.Run(MenuScene.Preload) : Task.CompletedTask), TaskScheduler.Default).Unwrap();
        var preload = Task.Run(() =>
        {
            // the process's start time is looked up now, not when the first frame's time is told
            _ = SinceStart.Ms;
            GravewoodGame.BuildFirstScene(options, storeRead);
        });
        try
        {
            using var game = new GravewoodGame(options, preload);
            game.Run();
            // the store and the log are written: the GL and SDL teardown from here on gets a few seconds
            TeardownWatchdog.Arm(game.exitCode);
            return game.exitCode;
        }
        finally
        {
            // a window that never opened still lets the worker finish with the store (its fault, if any, is the window's)
            try { preload.Wait(); }
            catch (AggregateException) { }
        }
    }
}
