using System;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Plays a clip into the mixer. Audio runs in real time, so the music goes on while the game is paused;
/// a source whose object is switched off or removed falls silent.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Starts the clip whenever the component becomes active (on by default, as in the common engines).</summary>
    public bool playOnAwake = true;
    public bool mute;

    // voice state, shared with the mixer thread under AudioMixer.Gate
    [NotCopied] internal double position;
    [NotCopied] internal bool playing;
    [NotCopied] internal bool paused;
    [NotCopied] internal bool inMixer;
    [NotCopied] internal int oneShots;
    [NotCopied] internal float mixedGain = -1f; // the gain the last block ended on; below 0: start at the current one

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            lock (AudioMixer.Gate)
            {
                // a new clip never carries on from the old one's position
                AudioMixer.ReleaseVoices(this);
                playing = false;
                paused = false;
                position = 0;
                _clip = value;
            }
        }
    }

    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the clip or a one-shot sounds (a paused source is not playing).</summary>
    public bool isPlaying
    {
        get { lock (AudioMixer.Gate) return (playing && !paused) || oneShots > 0; }
    }

    /// <summary>Playback position of the clip in seconds.</summary>
    public float time
    {
        get
        {
            lock (AudioMixer.Gate) return _clip == null ? 0f : (float)(position / _clip.frequency);
        }
        set
        {
            lock (AudioMixer.Gate)
            {
                if (_clip == null) return;
                double p = Math.Clamp((double)value * _clip.frequency, 0, Math.Max(0, _clip.samples - 1));
                position = double.IsNaN(p) ? 0 : p;
            }
        }
    }

    public int timeSamples
    {
        get { lock (AudioMixer.Gate) return (int)position; }
        set { time = _clip == null ? 0 : (float)value / _clip.frequency; }
    }

    /// <summary>Plays the clip from its start; a paused clip resumes where it stood.</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!isActiveAndEnabled)
        {
            Log.Warn($"{this}: can not play a disabled audio source");
            return;
        }
        AudioMixer.Prepare(_clip);
        lock (AudioMixer.Gate)
        {
            if (!paused)
            {
                if (playing) AudioMixer.Release(_clip, position, gain, pitch, loop);
                position = 0;
            }
            paused = false;
            playing = true;
            mixedGain = -1f;
            AudioMixer.Enlist(this);
        }
    }

    public void Stop()
    {
        lock (AudioMixer.Gate)
        {
            AudioMixer.ReleaseVoices(this);
            playing = false;
            paused = false;
            position = 0;
            AudioMixer.StopOneShots(this);
        }
    }

    /// <summary>Holds the clip and its one-shots where they are.</summary>
    public void Pause()
    {
        lock (AudioMixer.Gate)
        {
            if (!playing && oneShots == 0) return;
            AudioMixer.ReleaseVoices(this);
            paused = true;
        }
    }

    public void UnPause()
    {
        lock (AudioMixer.Gate) paused = false;
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever the source plays, at volume x scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        if (!isActiveAndEnabled)
        {
            Log.Warn($"{this}: can not play a disabled audio source");
            return;
        }
        AudioMixer.Prepare(oneShot);
        lock (AudioMixer.Gate)
        {
            paused = false;
            AudioMixer.AddOneShot(this, oneShot, volumeScale);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>The gain the mixer applies now (0 when muted).</summary>
    internal float gain => mute ? 0f : _volume;
}
