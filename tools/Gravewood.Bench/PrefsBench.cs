/*
 * Opens a preference store in a scratch directory of its own, fills it with typical settings, and
 * times first the reads made through Constants and then single writes through Preferences.
 * Preferences is static, so the order matters: open, fill, measure, then switch away in the
 * finally block before the directory is deleted. It prints figures and sets no budget.
 */
using System;
using System.IO;
using Gravewood.Engine.Storage;

namespace Gravewood.Bench;

/// <summary>What the stored settings cost: a frame's worth of accessor reads (no SQL, no garbage) and one committed set.</summary>
public sealed class PrefsBench : IBench
{
    const int ReadsPerStep = 100;

    public string Name => "prefs";
    public string Summary => "preference reads per frame and the cost of one write-through set";

    public int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gw-bench-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Preferences.Open(Path.Combine(dir, "preferences.db"));
            Preferences.SetInt(Constants.SAVED_COINS, 1234);
            Preferences.SetString(Constants.SOUND_VOLUME_PREF, Constants.FormatVolume(0.75f));
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.MACHINE_GUN_SELECTED);
            Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
            for (int i = 0; i < 60; i++) Preferences.SetString(Constants.FOREST_LEVEL_KEY + i, "3");

            // Collects the results of the reads and is kept alive at the end, so the reads have a
            // use.
            float sink = 0;
            var reads = Measure.Steps(() =>
            {
                for (int i = 0; i < ReadsPerStep; i++)
                {
                    if (Constants.CanPlaySound()) sink += Constants.GetSoundFxVolume();
                    sink += Constants.GetSavedCoins() + Constants.GetSelectedWeapon().Length;
                    if (Constants.isTutotrialComplete()) sink++;
                }
            });
            // Five reads a round when CanPlaySound is true; when it is false the volume is skipped
            // and four remain.
            Measure.Print($"{ReadsPerStep} x 5 accessor reads", reads);

            int n = 0;
            // The counter gives every call a new value, 0 to 219 over warm-up and samples, so no
            // set repeats the stored one.
            var sets = Measure.Steps(() => Preferences.SetInt(Constants.SAVED_COINS, n++), warmup: 20, samples: 200);
            Measure.Print("one committed SetInt", sets);
            GC.KeepAlive(sink);
            return 0;
        }
        finally
        {
            Preferences.UseInMemory();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
