using System;
using System.IO;

namespace Gravewood.RigGen;

/// <summary>
/// Writes the character rigs and the zombies' animator graphs into content/, or draws a contact sheet
/// of poses to look at: `RigGen [content-dir]`, `RigGen preview OUT.png SKELETON ANIM[@t,...] [SKIN ...]`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "preview") return Preview.Run(args[1..]);
            if (args.Length > 1) throw new ArgumentException("usage: RigGen [content-dir] | RigGen preview OUT.png SKELETON ANIM[@t,...] [SKIN ...]");
            string content = args.Length == 1 ? args[0] : Gravewood.Engine.Content.Root;
            string skeletons = Path.Combine(content, "skeletons"), animators = Path.Combine(content, "animators");
            PlayerRig.Build().Write(skeletons);
            Console.WriteLine($"wrote {Path.Combine(skeletons, "player.json")}");
            foreach (var rig in ZombieRigs.Build())
            {
                rig.Write(skeletons);
                Console.WriteLine($"wrote {Path.Combine(skeletons, rig.name + ".json")}");
            }
            foreach (var (name, json) in ZombieRigs.Animators())
            {
                File.WriteAllText(Path.Combine(animators, name + ".json"), json);
                Console.WriteLine($"wrote {Path.Combine(animators, name + ".json")}");
            }
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine("RigGen: " + e.Message);
            return 1;
        }
    }
}
