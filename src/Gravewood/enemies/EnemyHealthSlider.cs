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

    // the captions of every health from 0 to the maximum, made before play: a hit in play only picks one
    const int MostCaptions = 2000;
    [NotCopied] string[] captions = Array.Empty<string>();
    [NotCopied] int captionsMax = int.MinValue;
    [NotCopied] string other = "";
    [NotCopied] int otherCur = int.MinValue, otherMax = int.MinValue;
    [NotCopied] BossHealthBar? screenBar;
    [NotCopied] bool looked;

    protected override void Awake()
    {
        MakeCaptions();
        // looked up with the level, not when the boss first shows his bar; looked up again then if not there yet
        screenBar = GameObject.FindObjectOfType<BossHealthBar>(true);
        looked = screenBar != null;
    }

    protected override void Start() => healthBarLength = FullLength;

    void MakeCaptions()
    {
        captionsMax = maxHealth;
        captions = new string[Math.Clamp(maxHealth + 1, 0, MostCaptions)];
        for (int i = 0; i < captions.Length; i++) captions[i] = Format(i, maxHealth);
    }

    static string Format(int cur, int max) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{cur}/{max}");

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
            if (captionsMax != maxHealth) MakeCaptions();
            if (curHealth >= 0 && curHealth < captions.Length) return captions[curHealth];
            // beyond the table: made when a figure changes, not every frame
            if (otherCur != curHealth || otherMax != maxHealth)
            {
                otherCur = curHealth;
                otherMax = maxHealth;
                other = Format(curHealth, maxHealth);
            }
            return other;
        }
    }

    void OnGUI()
    {
        var rect = new Rect(BoxX, BoxY, healthBarLength, BoxHeight);
        GUI.DrawBox(rect, BarColor);
        GUI.Label(new Rect(BoxX, BoxY, FullLength, BoxHeight), Caption, 16f, TextAnchor.MiddleCenter);
    }
}
