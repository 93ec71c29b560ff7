using System.Globalization;

namespace Gravewood;

/// <summary>
/// Scene 1: the chosen world's backdrop and its levels as pages of six buttons, and the loading screen
/// with the player's character that replaces them once a level is chosen.
/// </summary>
public static class LevelSelectScene
{
    const int Columns = 3, Rows = 2;
    static readonly Vector2 PageSize = new(900f, 470f);
    static readonly Vector2 Cell = new(260f, 215f);
    static readonly Vector2 ButtonSize = new(150f, 150f);
    static readonly Vector3 LoadingPlayerAt = new(0f, -3.2f, 0f);
    const float LoadingPlayerScale = 1.4f;

    public static IEnumerable<float> Build(Scene scene)
    {
        bool castle = Constants.selectedWorld == WORLDS.Castle;
        MenuScene.Camera("LevelSelectCamera");
        MenuScene.Backdrop(castle ? "castle_bg" : "forest_bg");
        yield return 0.2f;

        var m = new GameObject("LevelSceneManager").AddComponent<LevelSceneManager>();
        m.lockSprite = UIFactory.Sprite("ui/button/level_locked");
        m.openSpriteWithStars = UIFactory.Sprite("ui/button/level_open_stars");
        m.openSpriteWithoutStars = UIFactory.Sprite("ui/button/level_open");
        m.levelPlayer = MenuScene.Character("LevelPlayer", LoadingPlayerAt, LoadingPlayerScale, out m.playerAnimation);
        m.levelPlayer.SetActive(false);

        var canvas = UIFactory.Canvas("LevelSelectCanvas").transform;
        var scroll = UIFactory.Stretched("ScrollObject", canvas);
        m.scrollObject = scroll.gameObject;
        UiKit.Banner(scroll.transform, castle ? "CASTLE" : "FOREST", new Vector2(0f, 290f));
        UiKit.RoundButton(scroll.transform, "HomeButton", "ui/button/round_orange", "ui/icon/home", UiKit.HomeAt, m.ClickOnHomeBtn, new Vector2(0f, 1f), UiKit.HomeSize);

        // the castle's banners, pillars and lit windows would run between the buttons: they sit on a dark plate
        if (castle)
        {
            var plate = UIFactory.Image("LevelPlate", scroll.transform, "ui/panel/dark", new Vector2(0f, -20f), new Vector2(760f, 450f));
            plate.type = Image.Type.Sliced;
            plate.raycastTarget = false;
        }
        var viewport = UIFactory.Image("LevelPages", scroll.transform, (Sprite?)null, new Vector2(0f, -20f), PageSize);
        viewport.color = Color.clear;  // catches the swipes between the buttons
        viewport.gameObject.AddComponent<RectMask2D>();
        var pages = viewport.gameObject.AddComponent<PageView>();
        var content = UIFactory.Stretched("Content", viewport.transform);
        pages.content = content;
        m.forestWorldScroll = pages;
        yield return 0.4f;

        int levelCount = LevelCatalogue.LevelCountOf(Constants.selectedWorld);
        int pageCount = (levelCount + Columns * Rows - 1) / (Columns * Rows);
        for (int p = 0; p < pageCount; p++)
        {
            var page = UIFactory.Stretched("Page" + p, content.transform);
            int onPage = Math.Min(Columns * Rows, levelCount - p * Columns * Rows);
            for (int k = 0; k < onPage; k++)
                m.levelObejctList.Add(LevelButton(page.transform, p * Columns * Rows + k, PlaceOnPage(k, onPage), m));
        }
        // one set of buttons serves both worlds: filled from, and locked by, the selected world's stars
        m.castleObjectList = m.levelObejctList;
        yield return 0.7f;

        var previous = UiKit.RoundButton(scroll.transform, "PreviousPageButton", "ui/button/round_blue", "ui/icon/arrow_left", new Vector2(-540f, -10f), null, null, 96f);
        var next = UiKit.RoundButton(scroll.transform, "NextPageButton", "ui/button/round_blue", "ui/icon/arrow_right", new Vector2(540f, -10f), null, null, 96f);
        // no art for a spent arrow: it dims instead
        previous.transition = next.transition = Selectable.Transition.ColorTint;
        pages.previousButton = previous;
        pages.nextButton = next;
        var dotsBack = UIFactory.Image("PaginationBack", scroll.transform, "ui/panel/dark", new Vector2(0f, -300f), new Vector2(pageCount * 36f + 36f, 44f));
        dotsBack.type = Image.Type.Sliced;
        dotsBack.color = new Color(1f, 1f, 1f, 0.8f);
        dotsBack.raycastTarget = false;
        var dots = UIFactory.Element("Pagination", scroll.transform, new Vector2(0f, -300f), new Vector2(200f, 30f));
        for (int p = 0; p < pageCount; p++)
            UIFactory.Image("Dot" + p, dots.transform, "ui/button/round_orange", new Vector2((p - (pageCount - 1) * 0.5f) * 36f, 0f), new Vector2(22f, 22f)).raycastTarget = false;
        pages.pagination = dots.transform;

        var loading = UIFactory.Stretched("LoadingObject", canvas);
        var caption = UIFactory.Text("LoadingText", loading.transform, "LOADING", 44f, new Vector2(0f, 200f), new Vector2(600f, 70f), TextAnchor.MiddleCenter, Color.white);
        caption.raycastTarget = false;
        var bar = UIFactory.Slider("LoadingSlider", loading.transform, new Vector2(0f, 110f), new Vector2(512f, 48f),
            UIFactory.Sprite("ui/loadingbar/frame"), UIFactory.Sprite("ui/loadingbar/fill"));
        bar.gameObject.GetComponent<Image>()!.type = Image.Type.Sliced;
        var fill = bar.fillRect!;
        fill.gameObject.GetComponent<Image>()!.type = Image.Type.Sliced;
        fill.Stretch(8f);
        bar.interactable = false;
        m.loadingSlider = bar;
        m.loadingObject = loading.gameObject;
        m.loadingObject.SetActive(false);
        yield return 1f;
    }

    /// <summary>Where the k-th of a page's n buttons sits: rows of three, a short page's rows and last row centred.</summary>
    internal static Vector2 PlaceOnPage(int k, int n)
    {
        int rows = (n + Columns - 1) / Columns, row = k / Columns;
        int inRow = Math.Min(Columns, n - row * Columns);
        return new Vector2((k % Columns - (inRow - 1) * 0.5f) * Cell.X, ((rows - 1) * 0.5f - row) * Cell.Y);
    }

    // a level button as the level select reads it: its picture, then the open mark, the earned stars, the missing stars
    static GameObject LevelButton(Transform page, int level, Vector2 at, LevelSceneManager m)
    {
        var b = UIFactory.Button("LevelButton" + level, page, m.lockSprite, at, ButtonSize, () => m.onClickLevelButton(level));
        var number = UIFactory.Text("OpenMark", b.transform, (level + 1).ToString(CultureInfo.InvariantCulture), 64f, new Vector2(0f, 8f), ButtonSize, TextAnchor.MiddleCenter, Color.white);
        number.raycastTarget = false;
        number.gameObject.SetActive(false);

        // E2 always sits first; E0 and M0 share the middle place, E1 and M1 the last
        var earned = UIFactory.Element("EarnedStars", b.transform, new Vector2(0f, -96f), new Vector2(150f, 50f));
        // a soft dark plate, shown with the stars, keeps grey stars readable over the bushes
        var plate = earned.gameObject.AddComponent<Image>();
        plate.sprite = UIFactory.Sprite("ui/panel/dark");
        plate.type = Image.Type.Sliced;
        plate.color = new Color(1f, 1f, 1f, 0.75f);
        plate.raycastTarget = false;
        Star(earned.transform, "E0", "ui/star/lit_small", 0f);
        Star(earned.transform, "E1", "ui/star/lit_small", 1f);
        Star(earned.transform, "E2", "ui/star/lit_small", -1f);
        earned.gameObject.SetActive(false);
        var missing = UIFactory.Element("MissingStars", b.transform, new Vector2(0f, -96f), new Vector2(150f, 50f));
        Star(missing.transform, "M0", "ui/star/grey_small", 0f);
        Star(missing.transform, "M1", "ui/star/grey_small", 1f);
        missing.gameObject.SetActive(false);
        return b.gameObject;
    }

    static void Star(Transform group, string name, string sprite, float place)
        => UIFactory.Image(name, group, sprite, new Vector2(place * 46f, place == 0f ? 6f : 0f), new Vector2(46f, 46f)).raycastTarget = false;
}
