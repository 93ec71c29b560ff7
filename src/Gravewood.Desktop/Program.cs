using System;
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

        HostLog.Start();
        try
        {
            using var game = new GravewoodGame(options);
            game.Run();
            return game.exitCode;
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
}
