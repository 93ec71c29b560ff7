using Gravewood.Engine.Audio;
using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>
/// A buy button's answer when the price is more than the saved coins: it looks dimmed while the player
/// cannot pay, and a press shakes it with a short low buzz instead of buying.
/// </summary>
public class NotEnoughCoins : Behaviour
{
    public const float ShakeSeconds = 0.35f;
    const float ShakePixels = 12f;
    const float ShakeRate = 55f;   // radians a second: about nine swings
    static readonly Color Dimmed = new(0.55f, 0.55f, 0.55f, 1f);

    public AudioClip? buzz;
    [NotCopied] AudioSource? source;
    [NotCopied] float shakeLeft;
    [NotCopied] Vector2 restAt;

    public bool shaking => shakeLeft > 0f;

    /// <summary>Greys the button (and its price, coin and caption) while <paramref name="tooFew"/>.</summary>
    public void Show(bool tooFew)
    {
        var image = GetComponent<Image>();
        if (image != null) image.color = tooFew ? Dimmed : Color.white;
    }

    /// <summary>The cue of a press the coins do not cover.</summary>
    public void Refuse()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        if (!shaking) restAt = rect.anchoredPosition;
        shakeLeft = ShakeSeconds;
        if (buzz == null || !Constants.CanPlaySound()) return;
        source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.PlayOneShot(buzz, Constants.GetSoundFxVolume());
    }

    protected override void Update()
    {
        if (!shaking) return;
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        // real time: the cue plays the same whatever the game's time scale
        shakeLeft = MathF.Max(0f, shakeLeft - Time.unscaledDeltaTime);
        float fade = shakeLeft / ShakeSeconds;
        float x = MathF.Sin((ShakeSeconds - shakeLeft) * ShakeRate) * ShakePixels * fade;
        rect.anchoredPosition = restAt with { X = restAt.X + x };
    }

    protected override void OnDisable()
    {
        if (!shaking) return;
        shakeLeft = 0f;
        if (GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = restAt;
    }
}
