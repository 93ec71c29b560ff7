using Gravewood.Engine.Audio;
namespace Gravewood;

/// <summary>A small hurt-sound player the scene can call; it silences itself after the clip.</summary>
public class PlayerAudioController : Behaviour
{
    public AudioSource? hurtAudioSource;
    public AudioClip? hurtAudioClip;

    public void PlayerHurtAudio()
    {
        if (hurtAudioSource == null || hurtAudioClip == null) return;
        hurtAudioSource.clip = hurtAudioClip;
        hurtAudioSource.loop = false;
        hurtAudioSource.Play();
        Invoke(StopHurtAudio, hurtAudioClip.length);
    }

    public void StopHurtAudio()
    {
        if (hurtAudioSource == null) return;
        hurtAudioSource.Stop();
        hurtAudioSource.clip = null;
    }
}
