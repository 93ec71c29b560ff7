using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>A dying enemy's cry: one of the list (never the last of several), then the object goes.</summary>
public class EnemyDieSoundController : Behaviour
{
    public List<AudioClip> dieClipList = new();

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (dieClipList.Count == 0 || source == null)
        {
            Log.Warn($"death cry '{gameObject.name}': {(source == null ? "no audio source" : "no cries are set")}");
            GameObject.Destroy(gameObject);
            return;
        }
        var clip = dieClipList[Random.Range(0, dieClipList.Count - 1)];
        source.clip = clip;
        if (Constants.CanPlaySound())
        {
            source.Play();
            source.volume = Constants.GetSoundFxVolume();
        }
        GameObject.Destroy(gameObject, clip != null ? clip.length : 0f);
    }
}
