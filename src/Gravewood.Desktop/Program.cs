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

        HostLog.Start();
        try
        {
            return RunWindow(options);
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
    static int RunWindow(RunOptions options)
    {
        using var game = new GravewoodGame(options);
        game.Run();
        return game.exitCode;
    }
}
