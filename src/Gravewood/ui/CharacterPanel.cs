using System.IO;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>
/// Builds the character screen: a stage on the left where the preview character (a world object, drawn
/// under the UI) stands between the paging arrows, and a card on the right with the portrait, the name and
/// the one button of the three that fits. The panel and the preview start hidden; the menu shows both.
/// </summary>
public static class CharacterPanel
{
    public const string PanelName = "CharacterSelectPanel";
    public const string PreviewName = "CharacterSelectPlayer";
    public const string PlayerSkeleton = "player";
    public const string StandInSkeleton = "player_standin";

    // where the preview's feet stand on the 1280x720 screen (y up) and how tall it looks there
    static readonly Vector2 StageFeet = new(340f, 150f);
    const float PreviewHeightPixels = 260f;
    // the stage stops below the menu's title, which stays up while this panel is open
    const float StageTop = 470f, StageBottom = 100f;
    // the framed plate the preview stands on, inside the stage (screen pixels, y up)
    static readonly Rect Plate = new(30f, 110f, 620f, 350f);
    const float PlateArtScale = 0.5f;          // halves the panel art's border, to a frame's width
    const int VeilOrder = -60, PlateOrder = -50;
    const float ArrowsY = (StageBottom + StageTop) / 2f - 360f;
    const float SkeletonHeightUnits = 2.0f;   // the player rig stands about two units tall
    static readonly Vector3 FallbackFeet = new(-4.2f, -3.2f, 0f);

    /// <summary>
    /// The panel under <paramref name="parent"/> (a canvas or a full-screen element) and its preview in the
    /// world in front of <paramref name="camera"/> (the main camera when null). <paramref name="onHome"/> is
    /// the home button's handler (the menu's ClickOnCharacterHomeBtn).
    /// </summary>
    public static CharacterSelectController Build(Transform parent, SkeletonAnimation? menuPlayerAnimation, Action? onHome,
        Camera? camera = null, bool visible = false)
    {
        var root = UIFactory.Stretched(PanelName, parent);
        var go = root.gameObject;
        go.SetActive(false);
        var click = UiKit.ClickSource(go);

        // everything but the stage is covered by the veiled forest; the stage shows the world's own, veiled alike
        const float stageRight = 680f / 1280f, stageBottom = StageBottom / 720f, stageTop = StageTop / 720f;
        UiKit.MenuBackdrop("BackdropTop", root.transform, new Vector2(0f, stageTop), new Vector2(1f, 1f));
        UiKit.MenuBackdrop("BackdropBottom", root.transform, new Vector2(0f, 0f), new Vector2(1f, stageBottom));
        UiKit.MenuBackdrop("BackdropRight", root.transform, new Vector2(stageRight, stageBottom), new Vector2(1f, stageTop));

        UiKit.Sliced("Title", root.transform, "panel/title", new Vector2(0f, -56f), new Vector2(420f, 84f), new Vector2(0.5f, 1f));
        UiKit.Label("TitleText", root.transform, "CHARACTERS", 40f, new Vector2(0f, -54f), new Vector2(400f, 70f), anchor: new Vector2(0.5f, 1f));
        UiKit.Round("CharacterHomeButton", root.transform, "orange", "icon/home", UiKit.HomeAt, UiKit.HomeSize, onHome, click, new Vector2(0f, 1f));
        var savedCoins = UiKit.CoinCount("SavedCoins", root.transform, new Vector2(-150f, -60f), 64f, new Vector2(1f, 1f));

        var card = UiKit.Sliced("Card", root.transform, "panel/main", new Vector2(-300f, 0f), new Vector2(470f, 470f), new Vector2(1f, 0.5f));
        UiKit.Sliced("PortraitFrame", card.transform, "panel/dark", new Vector2(0f, 110f), new Vector2(200f, 200f));
        var portrait = UiKit.Picture("Portrait", card.transform, "portrait/" + Constants.DEFAULT_SKIN, new Vector2(0f, 110f), new Vector2(168f, 168f));
        var nameText = UiKit.Label("PlayerName", card.transform, "", 44f, new Vector2(0f, -40f), new Vector2(420f, 60f), color: UiKit.CardInk);

        var green = UiKit.Wide("SelectedButton", card.transform, "green", new Vector2(0f, -150f), new Vector2(300f, 96f), null, "SELECTED", click);
        var blue = UiKit.Wide("SelectButton", card.transform, "blue", new Vector2(0f, -150f), new Vector2(300f, 96f), null, "SELECT", click);
        var red = UiKit.Wide("BuyButton", card.transform, "red", new Vector2(0f, -150f), new Vector2(300f, 96f), null, null, click);
        // the card's one button is what the screen is for: it has the focus when the screen opens
        green.firstFocus = blue.firstFocus = red.firstFocus = true;
        // the price lives on the buy button: it is what the player pays
        UiKit.Picture("CoinIcon", red.transform, "icon/coin", new Vector2(-92f, 2f), new Vector2(54f, 54f));
        red.gameObject.AddComponent<NotEnoughCoins>().buzz = UiKit.Clip("no_coins");
        var price = UiKit.Label("PlayerCoins", red.transform, "", 38f, new Vector2(30f, 0f), new Vector2(130f, 70f), TextAnchor.MiddleLeft);

        var controller = go.AddComponent<CharacterSelectController>();
        controller.menuPlayerAnimation = menuPlayerAnimation;
        controller.playerName = nameText;
        controller.playerCoinsText = price;
        controller.savedCoinsText = savedCoins;
        controller.greenButton = green.gameObject;
        controller.blueButton = blue.gameObject;
        controller.redButton = red.gameObject;
        controller.portraitImage = portrait;
        red.onClick.AddListener(controller.ClickOnBuyBtn);
        blue.onClick.AddListener(controller.ClickOnSelectBtn);

        var previous = UiKit.Round("PreviousButton", root.transform, "blue", "icon/arrow_left", new Vector2(90f, ArrowsY), 100f,
            controller.ClickOnPreviousBtn, click, new Vector2(0f, 0.5f));
        var next = UiKit.Round("NextButton", root.transform, "blue", "icon/arrow_right", new Vector2(590f, ArrowsY), 100f,
            controller.ClickOnNextBtn, click, new Vector2(0f, 0.5f));
        // no art for a spent arrow: it dims instead
        previous.transition = next.transition = Selectable.Transition.ColorTint;
        controller.previousButton = previous;
        controller.nextButton = next;

        controller.playerAnimation = BuildPreview(camera ?? Camera.main, visible);
        go.SetActive(visible);
        return controller;
    }

    /// <summary>The skeleton file the previews use: the player's rig, or its stand-in until the rig is there.</summary>
    public static string SkeletonName()
        => File.Exists(Path.Combine(SkeletonData.ContentDirectory, PlayerSkeleton + ".json")) ? PlayerSkeleton : StandInSkeleton;

    /// <summary>
    /// The world veil and the framed plate under the preview, shown and hidden with it: the veil matches the
    /// panel's, so the stage's edges vanish, and the plate's rounded frame is what the eye takes as the stage.
    /// </summary>
    static void StageBehind(GameObject preview, Camera camera, float previewScale)
    {
        var origin = preview.transform.position;
        var camAt = camera.transform.position;
        var veil = WorldPiece("StageVeil", preview, new Vector3(camAt.X, camAt.Y, 0f) - origin, previewScale, VeilOrder);
        // far larger than the view, so the art's rounded edge never shows
        veil.transform.localScale *= 14f;
        veil.color = UiKit.Veil;

        var centre = camera.ScreenToWorldPoint(new Vector3(Plate.x + Plate.width * 0.5f, Plate.y + Plate.height * 0.5f, 0f));
        var plate = WorldPiece("StagePlate", preview, new Vector3(centre.X, centre.Y, 0f) - origin, previewScale, PlateOrder);
        plate.transform.localScale *= PlateArtScale;
        plate.drawMode = SpriteDrawMode.Sliced;
        plate.size = new Vector2(Plate.width, Plate.height) * camera.unitsPerPixel / PlateArtScale;
        plate.color = new Color(1f, 1f, 1f, 0.7f);
    }

    static SpriteRenderer WorldPiece(string name, GameObject preview, Vector3 offset, float previewScale, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(preview.transform, false);
        // undo the preview's scale: these pieces are sized in world units
        go.transform.localPosition = offset / previewScale;
        go.transform.localScale = new Vector3(1f / previewScale, 1f / previewScale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = UIFactory.Sprite(UiKit.Atlas + "/panel/dark");
        r.sortingOrder = order;
        return r;
    }

    static SkeletonAnimation BuildPreview(Camera? camera, bool visible)
    {
        var preview = new GameObject(PreviewName);
        preview.SetActive(false);
        var skeleton = preview.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataName = SkeletonName();
        skeleton.initialSkinName = Constants.DEFAULT_SKIN;
        skeleton.AnimationName = "idle";
        skeleton.sortingOrder = 20;

        float unitsPerPixel = camera?.unitsPerPixel ?? 10f / 720f;
        float scale = PreviewHeightPixels * unitsPerPixel / SkeletonHeightUnits;
        float feetBelowOrigin = 0f;
        try
        {
            // measured on the rig itself, so any rig stands on the stage at the same height
            var size = skeleton.Initialize().bounds;
            if (size.size.Y > 0.01f)
            {
                scale = PreviewHeightPixels * unitsPerPixel / size.size.Y;
                feetBelowOrigin = size.min.Y * scale;
            }
        }
        catch (Exception e)
        {
            Log.Error($"character preview: {e.Message}");
        }

        var feet = FallbackFeet;
        if (camera != null)
        {
            feet = camera.ScreenToWorldPoint(new Vector3(StageFeet.X, StageFeet.Y, 0f));
            feet.Z = 0f;
        }
        preview.transform.position = new Vector3(feet.X, feet.Y - feetBelowOrigin, 0f);
        preview.transform.localScale = new Vector3(scale, scale, 1f);
        if (camera != null) StageBehind(preview, camera, scale);
        preview.SetActive(visible);
        return skeleton;
    }
}
