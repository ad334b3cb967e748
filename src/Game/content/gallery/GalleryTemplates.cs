using System.Text;

namespace Chiselwork.Game.Content;

/// <summary>
/// The gallery's screen template, its button on the start screen, and the scene that opens the
/// game straight on the gallery (--scene gallery).
/// </summary>
public static class GalleryTemplates
{
    /// <summary>The scene: the game's first scene with the gallery shown in place of the start screen.</summary>
    public const string SceneName = "Gallery";
    /// <summary>The start screen's gallery button, in canvas units, left of the settings gear by this gap.</summary>
    public const float START_BUTTON_WIDTH = 300f, START_BUTTON_GAP = 24f;
    /// <summary>The large view's "Save picture" button: centred, this far above the bottom (canvas units).</summary>
    public const float SAVE_BUTTON_Y = 150f, SAVE_BUTTON_WIDTH = 600f, SAVE_BUTTON_HEIGHT = 140f;
    /// <summary>Canvas units the large view keeps clear of the statue at the top (name) and bottom (save button).</summary>
    public const float LARGE_TOP_BAND = 270f, LARGE_BOTTOM_BAND = 240f;
    /// <summary>The back button in the top-left corner (canvas units from the corner to its middle).</summary>
    public static readonly Vector2 BACK_BUTTON_CENTRE = new(40f + 110f, -(40f + 67f));

    internal static void Register()
    {
        GalleryStage.DefineLayer();
        ScreenTemplate();
    }

    /// <summary>The first scene's builder with the gallery opened over it once start-up has put up the start screen.</summary>
    internal static void RegisterScene(Action<Scene> buildFirstScene) =>
        SceneManager.Register(SceneName, scene =>
        {
            buildFirstScene(scene);
            GalleryScreen.Open();
        });

    /// <summary>Adds the "Gallery" button to the start screen, beside its settings gear, on the gear's row.</summary>
    internal static void AddStartButton(Transform screenRoot, RectTransform gear)
    {
        var rect = UiBuilder.Rect(screenRoot, "Gallery", UiBuilder.Middle, Vector2.Zero, new Vector2(START_BUTTON_WIDTH, gear.sizeDelta.Y));
        rect.anchorMin = gear.anchorMin;
        rect.anchorMax = gear.anchorMax;
        rect.anchoredPosition = gear.anchoredPosition - new Vector2((gear.sizeDelta.X + START_BUTTON_WIDTH) * 0.5f + START_BUTTON_GAP, 0f);
        var face = UiStyle.ChunkyButton(rect, UiStyle.PANEL, 44f);
        var label = UiBuilder.Label(face.rectTransform!, "Label", UiBuilder.Middle, Vector2.Zero, new Vector2(START_BUTTON_WIDTH - 20f, 100f), "GALLERY", 54, UiStyle.INK_SOFT, FontStyle.Bold);
        label.raycastTarget = false;
        var opener = rect.sceneObject.AddComponent<GalleryButton>();
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = rect.sceneObject.GetComponent<Image>();
        button.onClick.Add(opener, nameof(GalleryButton.OnPress));
    }

    private static void ScreenTemplate()
    {
        var root = Template.Create("GalleryScreen", GalleryScreen.PATH, ui: true);
        root.rectTransform!.Stretch();
        var screen = root.AddComponent<GalleryScreen>();
        var chrome = Stretched(root.transform, "Chrome");
        screen.m_chrome = chrome.sceneObject;

        var back = UiBuilder.Rect(chrome, "Back", new Vector2(0f, 1f), Vector2.Zero, new Vector2(220f, 120f + UiStyle.BUTTON_EDGE));
        back.anchoredPosition = BACK_BUTTON_CENTRE;
        var backFace = UiStyle.ChunkyButton(back, UiStyle.PANEL, 40f);
        UiBuilder.Label(backFace.rectTransform!, "Label", UiBuilder.Middle, Vector2.Zero, new Vector2(200f, 100f), "BACK", 56, UiStyle.INK, FontStyle.Bold);
        var backButton = back.sceneObject.AddComponent<Button>();
        backButton.targetGraphic = back.sceneObject.GetComponent<Image>();
        backButton.onClick.Add(screen, nameof(GalleryScreen.Back));

        var cardsView = Stretched(chrome, "CardsView");
        screen.m_cardsView = cardsView.sceneObject;
        screen.m_cards = Stretched(cardsView, "Cards");
        var title = TopLabel(cardsView, "Title", "GALLERY", -105f, 560f, 150f, 104, UiStyle.INK);
        UiStyle.Shadow(title, 7f);
        screen.m_countText = TopLabel(cardsView, "Count", "0 / 12", -228f, 700f, 90f, 58, UiStyle.INK_SOFT);

        var largeView = Stretched(chrome, "LargeView");
        screen.m_largeView = largeView.sceneObject;
        screen.m_nameText = TopLabel(largeView, "Name", "", -110f, 520f, 120f, 80, UiStyle.INK);
        // The longest names shrink to fit beside the back button.
        screen.m_nameText.bestFit = true;
        screen.m_nameText.minSize = 40;
        screen.m_nameText.maxSize = 80;
        screen.m_levelText = TopLabel(largeView, "Level", "", -225f, 960f, 80f, 44, UiStyle.INK_SOFT);
        var save = UiBuilder.Rect(largeView, "SavePicture", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(SAVE_BUTTON_WIDTH, SAVE_BUTTON_HEIGHT + UiStyle.BUTTON_EDGE));
        save.anchoredPosition = new Vector2(0f, SAVE_BUTTON_Y);
        var saveFace = UiStyle.ChunkyButton(save, UiStyle.POSITIVE, 56f);
        UiBuilder.Label(saveFace.rectTransform!, "Label", UiBuilder.Middle, Vector2.Zero, new Vector2(580f, 120f), "SAVE PICTURE", 62, Color.white, FontStyle.Bold);
        var saveButton = save.sceneObject.AddComponent<Button>();
        saveButton.targetGraphic = save.sceneObject.GetComponent<Image>();
        saveButton.onClick.Add(screen, nameof(GalleryScreen.SavePicture));
        var status = UiBuilder.Label(largeView, "Status", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1040f, 110f), "", 38, UiStyle.INK);
        status.rectTransform!.anchoredPosition = new Vector2(0f, SAVE_BUTTON_Y + 150f);
        screen.m_statusText = status;
    }

    private static RectTransform Stretched(Transform parent, string name)
    {
        var rt = new SceneObject(name, parent, ui: true).rectTransform!;
        rt.Stretch();
        return rt;
    }

    private static Text TopLabel(Transform parent, string name, string text, float y, float width, float height, int size, Color colour)
    {
        var label = UiBuilder.Label(parent, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, height), text, size, colour, FontStyle.Bold);
        label.rectTransform!.anchoredPosition = new Vector2(0f, y);
        return label;
    }

    /// <summary>A sculpture's name as a player reads it: "CrownedHead" is "Crowned Head".</summary>
    public static string DisplayName(SculptureId id)
    {
        var name = id.ToString();
        var words = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) words.Append(' ');
            words.Append(name[i]);
        }
        return words.ToString();
    }
}
