namespace Gravewood;

/// <summary>The boss fight's bar at the top of the screen: a framed plate with the boss's name, his
/// health and its figures. The boss's <see cref="EnemyHealthSlider"/> shows it and feeds it.</summary>
public class BossHealthBar : Behaviour
{
    public const string BossName = "THE GRAVE BRUTE";

    public Slider? slider;
    public Text? figures;
    public GameObject? plate;
    // the bosses whose bars are on, first come first shown: one leaving keeps the bar up for another
    [NotCopied] readonly List<EnemyHealthSlider> shownFor = new(4); // room made with the bar, not when a boss first shows it

    public void Show(EnemyHealthSlider boss, bool on)
    {
        // by hand: a list's Remove makes the comparer of its kind at its first use, here in play
        for (int i = 0; i < shownFor.Count; i++)
            if (shownFor[i] == boss) { shownFor.RemoveAt(i); break; }
        if (on) shownFor.Add(boss);
        bool visible = shownFor.Count > 0;
        if (plate != null && plate.activeSelf != visible) plate.SetActive(visible);
    }

    public void Set(EnemyHealthSlider boss, int current, int max, string caption)
    {
        if (shownFor.Count == 0 || shownFor[0] != boss) return;
        if (slider != null) slider.value = max <= 0 ? 0f : current / (float)max;
        if (figures != null && !ReferenceEquals(figures.text, caption)) figures.text = caption;
    }
}
