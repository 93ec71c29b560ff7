namespace Gravewood;

/// <summary>An enemy health bar captioned "current/max": the game screen's framed boss bar where there is
/// one, else a plain bar drawn by the immediate-mode GUI.</summary>
public class EnemyHealthSlider : Behaviour
{
    const float BoxX = 700f, BoxY = 10f, BoxHeight = 20f; // reference pixels
    const int ScreenWidth = (int)Camera.ReferenceWidth;
    const int FullLength = ScreenWidth / 6;

    static readonly Color BarColor = new(0.75f, 0.1f, 0.1f, 0.85f);

    public int maxHealth = 100;
    public int curHealth = 100;
    public float healthBarLength;

    // the caption is rebuilt only when a figure changes, not every frame
    [NotCopied] string caption = "";
    [NotCopied] int captionCur = int.MinValue, captionMax = int.MinValue;
    [NotCopied] BossHealthBar? screenBar;
    [NotCopied] bool looked;

    protected override void Start() => healthBarLength = FullLength;

    BossHealthBar? ScreenBar
    {
        get
        {
            if (!looked)
            {
                looked = true;
                screenBar = GameObject.FindObjectOfType<BossHealthBar>(true);
            }
            return screenBar;
        }
    }

    protected override void OnEnable() => ScreenBar?.Show(this, true);

    protected override void OnDisable() => ScreenBar?.Show(this, false);

    protected override void Update()
    {
        AddjustCurrentHealth(0);
        if (ScreenBar is { } bar) bar.Set(this, curHealth, maxHealth, Caption);
        else OnGUI();
    }

    public void AddjustCurrentHealth(int adj)
    {
        curHealth = Math.Min(maxHealth, Math.Max(0, curHealth + adj));
        if (maxHealth <= 0) maxHealth = 1;
        healthBarLength = curHealth / (float)maxHealth * FullLength;
    }

    public string Caption
    {
        get
        {
            if (captionCur != curHealth || captionMax != maxHealth)
            {
                captionCur = curHealth;
                captionMax = maxHealth;
                caption = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{curHealth}/{maxHealth}");
            }
            return caption;
        }
    }

    void OnGUI()
    {
        var rect = new Rect(BoxX, BoxY, healthBarLength, BoxHeight);
        GUI.DrawBox(rect, BarColor);
        GUI.Label(new Rect(BoxX, BoxY, FullLength, BoxHeight), Caption, 16f, TextAnchor.MiddleCenter);
    }
}
