using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Players;

public class FootstepTests : PlayerTestBase
{
    // counts the foot strikes of each foot over a stretch of play
    static (int left, int right) CountSteps(PlayerScene scene, int frames)
    {
        var feet = scene.player.GetComponentsInChildren<FootSoundController>();
        var left = feet[0].lFootAS!;
        var right = feet[0].rFootAS!;
        int l = 0, r = 0;
        float lastL = -1f, lastR = -1f;
        for (int i = 0; i < frames; i++)
        {
            scene.Frames(1);
            // a fresh strike restarts the clip, so its time falls back
            if (left.isPlaying && left.time < lastL) l++;
            if (right.isPlaying && right.time < lastR) r++;
            if (left.isPlaying && lastL < 0f) l++;
            if (right.isPlaying && lastR < 0f) r++;
            lastL = left.isPlaying ? left.time : -1f;
            lastR = right.isPlaying ? right.time : -1f;
        }
        return (l, r);
    }

    [Theory]
    [InlineData(1f, "1", true)]   // running: both feet sound
    [InlineData(0f, "1", false)]  // standing: no steps
    [InlineData(1f, "0", false)]  // sound off: running is silent
    public void Feet_sound_only_while_running_with_sound_on(float stick, string soundPref, bool expectSteps)
    {
        Preferences.SetString(Constants.SOUND_FX_PREF, soundPref);
        var scene = new PlayerScene(new Vector3(-40f, 0.05f, 0f));
        scene.Frames(32);
        scene.Stick.SetScriptedValue(new Vector2(stick, 0f));
        var (l, r) = CountSteps(scene, 128);
        if (expectSteps)
        {
            Assert.True(l >= 2 && r >= 2, $"left {l}, right {r}");
            Assert.Equal(Player.PlayerStates.running, scene.player.currentState);
        }
        else Assert.Equal((0, 0), (l, r));
    }
}
