using System;
using System.Runtime.CompilerServices;
using Gravewood.Engine;

namespace Gravewood.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--headless") >= 0)
            return HeadlessRunner.Run(args, Console.Out, Console.Error);

        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"gravewood: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            Console.Out.WriteLine(RunOptions.Usage);
            return 0;
        }

        if (DisplayCheck.Check(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"gravewood: {noDisplay}");
            return 1;
        }

        Log.debugEnabled = options.debugLog;
        HostLog.Start();
        try
        {
            return RunWindow(options);
        }
        catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
        {
            // the display named cannot be reached (or gives no OpenGL): say so plainly, the details go to the log
            Log.Error($"no window: {e.Message}");
            Console.Error.WriteLine($"gravewood: {DisplayCheck.Missing} ({e.Message})");
            return 1;
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            return 1;
        }
        finally
        {
            Log.Info("Gravewood closed");
            HostLog.Stop();
        }
    }

    // kept apart so that a headless run never even compiles a path that touches the window
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunWindow(CommandLine options)
    {
        using var game = new GravewoodGame(options);
        game.Run();
        return game.exitCode;
    }
}
