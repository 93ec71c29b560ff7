using System.Globalization;

namespace Gravewood;

/// <summary>
/// The level select: fills the level buttons of the chosen world from the stored stars, turns to the
/// page of the first open level, and loads the game scene behind a progress bar when an open level is touched.
/// </summary>
public sealed class LevelSceneManager : Behaviour
{
    const int LevelsPerPage = 6;
    const int LastPage = 3;

    public PageView? forestWorldScroll;
    public List<GameObject> levelObejctList = new();
    public List<GameObject> castleObjectList = new();
    public Sprite? lockSprite, openSpriteWithStars, openSpriteWithoutStars;
    public string lockSpriteName = "";
    public Slider? loadingSlider;
    [NotCopied] public SceneLoadOperation? async;
    public GameObject? scrollObject, loadingObject, levelPlayer;
    public SkeletonAnimation? playerAnimation;
    public int lastLevel;

    protected override void Start()
    {
        lockSpriteName = lockSprite?.name ?? "";
        FillLevelButtons();
        if (Constants.selectedWorld == WORLDS.Forest) TurnToLastLevelPage();
        MarkFocus();
    }

    // keys and the pad start on the first open level and pass the locked ones by
    void MarkFocus()
    {
        for (int i = 0; i < levelObejctList.Count; i++)
        {
            var b = levelObejctList[i].GetComponent<Button>();
            if (b == null) continue;
            b.focusable = i <= lastLevel;
            b.firstFocus = i == lastLevel;
            if (b.firstFocus) FocusNavigator.Focus(b);
        }
    }

    protected override void Update()
    {
        // the back key goes home, except while a level loads
        if (Input.backKeyDown && scrollObject != null && scrollObject.activeSelf) ClickOnHomeBtn();
    }

    /// <summary>Played levels show their stars, the first unplayed one opens, the rest stay as laid out (locked).</summary>
    public void FillLevelButtons()
    {
        for (int i = 0; i < levelObejctList.Count; i++)
        {
            lastLevel = i;
            var button = levelObejctList[i];
            var image = button.GetComponent<Image>();
            string? stored = Constants.GetSavedLevel(i.ToString(CultureInfo.InvariantCulture));
            if (stored == null)
            {
                if (image != null) image.sprite = openSpriteWithoutStars;
                Child(button, 0)?.SetActive(true);
                return;
            }
            // only "1", "2" and "3" are ever stored; anything else leaves the button as the scene laid it out
            if (!int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stars) || stars > 3) continue;
            ShowStars(button, image, stars);
        }
    }

    void ShowStars(GameObject button, Image? image, int stars)
    {
        Child(button, 0)?.SetActive(true);
        var earned = Child(button, 1);
        earned?.SetActive(true);
        var missing = Child(button, 2);
        switch (stars)
        {
            case 3:
                if (image != null) image.sprite = openSpriteWithStars;
                Show(earned, 0, true); Show(earned, 1, true); Show(earned, 2, true);
                missing?.SetActive(false);
                break;
            case 2:
                if (image != null) image.sprite = openSpriteWithoutStars;
                Show(earned, 0, true); Show(earned, 1, false); Show(earned, 2, true);
                missing?.SetActive(true);
                Show(missing, 0, false); Show(missing, 1, true);
                break;
            case 1:
                if (image != null) image.sprite = openSpriteWithoutStars;
                Show(earned, 0, false); Show(earned, 1, false); Show(earned, 2, true);
                missing?.SetActive(true);
                Show(missing, 0, true); Show(missing, 1, true);
                break;
        }
    }

    void TurnToLastLevelPage()
    {
        if (forestWorldScroll == null) return;
        int page = Math.Min(lastLevel / LevelsPerPage, LastPage);
        forestWorldScroll.SetPage(page);
        if (page > 0) forestWorldScroll.SetPageSelection(page);
    }

    public void onClickLevelButton(int level)
    {
        Constants.SELECTED_LEVEL = level;
        var list = Constants.selectedWorld == WORLDS.Castle ? castleObjectList : levelObejctList;
        if (level < 0 || level >= list.Count) return;
        var image = list[level].GetComponent<Image>();
        if (image?.sprite != null && image.sprite.name == lockSpriteName) return;

        levelPlayer?.SetActive(true);
        if (playerAnimation != null && playerAnimation.skeletonData?.FindSkin(Constants.GetSelectedSkin()) is { } skin)
            playerAnimation.skeleton.SetSkin(skin);
        scrollObject?.SetActive(false);
        loadingObject?.SetActive(true);
        StartCoroutine(LoadGameScene());
    }

    IEnumerator LoadGameScene()
    {
        async = SceneLoader.LoadSceneAsync(Constants.GAME_SCENE);
        while (!async.isDone)
        {
            if (loadingSlider != null) loadingSlider.value = async.progress;
            yield return null;
        }
    }

    public void ClickOnHomeBtn() => SceneLoader.LoadSceneNow(Constants.MENU_SCENE);

    static GameObject? Child(GameObject parent, int index)
        => index < parent.transform.childCount ? parent.transform.GetChild(index).gameObject : null;

    static void Show(GameObject? group, int index, bool on)
    {
        if (group != null) Child(group, index)?.SetActive(on);
    }
}
