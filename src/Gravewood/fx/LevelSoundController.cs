/*
 * Picks the level's clip by number and drives one audio source with it. The two level methods turn
 * the level into a list index, and Start(int) assigns and plays that clip. The pause, resume and
 * volume methods then act on the same source.
 */
using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>The level music: one clip per level from a fixed table, obeying the music switch and volume.</summary>
public class LevelSoundController : Behaviour
{
    const float LowVolume = 0.1f;
    const int ForestClips = 9;
    const int LastForestLevel = 19, LastCastleLevel = 4;

    public List<AudioClip> levelAudioClips = new();
    [NotCopied] public AudioSource? audioSource;
    [NotCopied] public SceneManger? sceneManger;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        sceneManger = GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
    }

    /// <summary>
    /// Without a scene manager the level counts as 0, which picks the first clip.
    /// </summary>
    int Level => (sceneManger ?? SceneManger.sceneMangerSingleTone)?.level ?? 0;

    public void PlayForestLevelMusic()
    {
        int level = Level;
        // Levels 0 to 19 cycle through nine clips: 8 gives 8, 9 gives 0, 19 gives 1.
        Start(level >= 0 && level <= LastForestLevel ? level % ForestClips : -1);
    }

    public void PlayCastleLevelMusic()
    {
        int level = Level;
        Start(level >= 0 && level <= LastCastleLevel ? level : -1);
    }

    void Start(int clip)
    {
        if (audioSource == null) return;
        // no entry for this level keeps the clip the source already has
        if (clip >= 0 && clip < levelAudioClips.Count) audioSource.clip = levelAudioClips[clip];
        // Tested after the clip is assigned, so the source holds this level's clip even with music
        // off.
        if (!Constants.CanPlayMusic() || audioSource.clip == null) return;
        audioSource.Play();
        audioSource.loop = true;
        audioSource.volume = Constants.GetMusicVolume();
    }

    public void StopMusic() => audioSource?.Stop();

    public void PauseMusic() => audioSource?.Pause();

    public void PlayPausedMusic()
    {
        if (audioSource == null || audioSource.clip == null) return;
        // A position past zero means the track was under way, so it resumes there; otherwise it
        // starts from the beginning.
        if (audioSource.time > 0f && !audioSource.isPlaying) audioSource.UnPause();
        else if (!audioSource.isPlaying) audioSource.Play();
    }

    public void LowMusicVolume()
    {
        if (audioSource != null) audioSource.volume = LowVolume;
    }
}
