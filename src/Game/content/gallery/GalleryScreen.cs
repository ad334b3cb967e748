using System.Diagnostics;
using System.Globalization;
using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>
/// The gallery: a card for every authored level, the finished ones with their statue turning on its
/// podium, the others a dim silhouette with a "?"; a finished statue opens large, polished, before its
/// level's backdrop, to be turned by dragging and zoomed with the wheel, and saved as a picture.
/// Escape or the back button goes from the large view to the cards, and from the cards back to the
/// start screen. Opened from the start screen (and by --scene gallery); what is finished comes from
/// the saved level index alone.
/// </summary>
public class GalleryScreen : ZVUserInterface.Screen, ZVUserInterface.IBackKeyScreen
{
    /// <summary>The screen's template path.</summary>
    public const string PATH = "Prefabs/Screens/GalleryScreen";
    /// <summary>Degrees the large view turns per pixel dragged across and tilts per pixel dragged up or down.</summary>
    public const float TURN_PER_PIXEL = 0.35f, TILT_PER_PIXEL = 0.15f;
    /// <summary>The zoom factor of one notch of the wheel (away from the player zooms in).</summary>
    public const float ZOOM_PER_NOTCH = 0.9f;
    /// <summary>Frames a picture may take before the gallery gives up waiting for it.</summary>
    private const int PICTURE_WAIT_FRAMES = 10;
    private const int STALL_WATCH_FRAMES = 30;

    // Set in the template.
    public SceneObject? m_chrome;
    public SceneObject? m_cardsView;
    public SceneObject? m_largeView;
    public RectTransform? m_cards;
    public Text? m_countText;
    public Text? m_nameText;
    public Text? m_levelText;
    public Text? m_statusText;

    private GalleryProgress? m_progress;
    private GalleryStage? m_stage;
    private Camera? m_hiddenCamera;
    private RectTransform[] m_cardRects = Array.Empty<RectTransform>();
    private int m_laidOutWidth, m_laidOutHeight;
    private float m_laidOutScale;
    private bool m_dragging;
    private Vector2 m_lastPointer;
    private int m_backFrame = -1;
    private int m_pictureFrame = -1;
    private int m_framesSinceOpen;
    private float m_longestFrame;

    /// <summary>The statues' 3D side (for checks).</summary>
    internal GalleryStage? Stage => m_stage;
    public GalleryProgress? Progress => m_progress;
    /// <summary>The level shown large, or -1 while the cards are shown.</summary>
    public int LargeLevel => m_stage?.DetailLevel ?? -1;

    /// <summary>Replaces the current screen with the gallery.</summary>
    public static GalleryScreen? Open() => ZVUserInterface.ScreenManager.Instance.ReplaceScreen(PATH, false) as GalleryScreen;

    protected override void Start()
    {
        var watch = Stopwatch.StartNew();
        m_progress = GalleryProgress.ForSavedLevel(GameProgressManager.CurrentLevel);
        m_stage = new GalleryStage(m_progress, LevelCatalog.LEVELS);
        BuildCards();
        if (m_countText is not null) m_countText.text = m_progress.CountText;
        // The cards cover the whole window, so the game's own view would only be drawn over: rest it meanwhile.
        m_hiddenCamera = Camera.main;
        if (m_hiddenCamera is not null) m_hiddenCamera.enabled = false;
        ShowCards();
        LayOut();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Gallery opened: {0} of {1} statues finished, {2} repeats; built in {3:F1} ms",
            m_progress.FinishedCount, m_progress.AuthoredCount, m_progress.RepeatsDone, watch.Elapsed.TotalMilliseconds));
    }

    protected override void OnDestroy()
    {
        m_stage?.Destroy();
        m_stage = null;
        if (m_hiddenCamera is not null && m_hiddenCamera.IsAlive) m_hiddenCamera.enabled = true;
    }

    private void BuildCards()
    {
        if (m_cards is null || m_progress is null) return;
        var levels = LevelCatalog.LEVELS;
        m_cardRects = new RectTransform[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            bool finished = m_progress.IsFinished(i);
            var card = new SceneObject($"Card{i + 1}", m_cards, ui: true);
            var rt = card.rectTransform!;
            rt.pivot = new Vector2(0.5f, 0.5f);
            var face = card.AddComponent<Image>();
            face.color = new Color(1f, 1f, 1f, 0f);
            var button = card.AddComponent<Button>();
            button.targetGraphic = face;
            button.interactable = finished;
            button.onClick.Add(this, nameof(ShowLarge), i);
            var number = ScreenTemplates.Label(rt, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 0f, 1f, 90f, 64f, 44, finished ? UiStyle.INK : Color.white, bold: true);
            number.rectTransform!.anchoredPosition = new Vector2(50f, -38f);
            if (!finished) UiStyle.Shadow(ScreenTemplates.Label(rt, "Locked", "?", 0.5f, 0.6f, 200f, 200f, 150, Color.white, bold: true), 6f);
            m_cardRects[i] = rt;
        }
    }

    protected override void Update()
    {
        if (m_stage is null) return;
        WatchForStalls();
        if (Display.width != m_laidOutWidth || Display.height != m_laidOutHeight || UiScale() != m_laidOutScale) LayOut();
        // Escape is the back key; a framework back key that hands it to the screen (IBackKeyScreen) lands in the same step.
        if (Input.GetKeyDown(KeyCode.Escape)) OnBackKey();
        if (m_pictureFrame >= 0 && Time.frameCount - m_pictureFrame > PICTURE_WAIT_FRAMES) OnPictureTaken(null);
        m_stage.Update(Time.deltaTime);
        if (m_stage.DetailLevel >= 0) HandleLargeViewInput();
    }

    // The opening must not hold up a frame longer than loading a level does: keep the longest frame of the first ones.
    private void WatchForStalls()
    {
        if (m_framesSinceOpen > STALL_WATCH_FRAMES) return;
        if (m_framesSinceOpen > 0) m_longestFrame = MathF.Max(m_longestFrame, Time.unscaledDeltaTime);
        if (++m_framesSinceOpen > STALL_WATCH_FRAMES)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Gallery: the longest of its first {0} frames took {1:F1} ms", STALL_WATCH_FRAMES, m_longestFrame * 1000f));
    }

    private void HandleLargeViewInput()
    {
        var pointer = Input.pointerPosition;
        if (Input.pointerDown) m_dragging = !(EventSystem.Current?.IsPointerOverUI() ?? false);
        if (m_dragging && Input.pointerHeld)
        {
            var delta = pointer - m_lastPointer;
            if (delta != Vector2.Zero) m_stage!.Turn(delta.X * TURN_PER_PIXEL, -delta.Y * TILT_PER_PIXEL);
        }
        if (!Input.pointerHeld) m_dragging = false;
        m_lastPointer = pointer;
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f) m_stage!.Zoom(MathF.Pow(ZOOM_PER_NOTCH, wheel));
    }

    private float UiScale() => transform.GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f;

    private void LayOut()
    {
        if (m_stage is null) return;
        m_laidOutWidth = Display.width;
        m_laidOutHeight = Display.height;
        m_laidOutScale = UiScale();
        float w = Math.Max(1, Display.width), h = Math.Max(1, Display.height);
        var cards = GalleryLayout.Cards(m_cardRects.Length, w, h, m_laidOutScale);
        for (int i = 0; i < m_cardRects.Length; i++)
        {
            var rt = m_cardRects[i];
            rt.anchorMin = new Vector2(cards[i].x / w, cards[i].y / h);
            rt.anchorMax = new Vector2(cards[i].xMax / w, cards[i].yMax / h);
            rt.offsetMin = rt.offsetMax = Vector2.Zero;
        }
        m_stage.SetDetailWindow(w / h, LargeViewTopShare(), LargeViewBottomShare());
        m_stage.LayOut(cards, w, h);
    }

    // The shares of the window's height that the large view's name and buttons keep.
    private float LargeViewTopShare() => GalleryTemplates.LARGE_TOP_BAND * UiScale() / Math.Max(1, Display.height);
    private float LargeViewBottomShare() => GalleryTemplates.LARGE_BOTTOM_BAND * UiScale() / Math.Max(1, Display.height);

    /// <summary>Opens a finished level's statue large; a level not yet finished stays a silhouette.</summary>
    public void ShowLarge(int levelIndex)
    {
        if (m_stage is null || m_progress is null || !m_progress.IsFinished(levelIndex)) return;
        m_stage.ShowDetail(levelIndex, Display.width / (float)Math.Max(1, Display.height), LargeViewTopShare(), LargeViewBottomShare());
        var design = LevelCatalog.LEVELS[levelIndex];
        if (m_nameText is not null) m_nameText.text = GalleryTemplates.DisplayName(design.m_sculpture);
        if (m_levelText is not null) m_levelText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}  -  drag to turn, scroll to zoom", levelIndex + 1);
        if (m_statusText is not null) m_statusText.text = "";
        m_dragging = false;
        m_cardsView?.SetActive(false);
        m_largeView?.SetActive(true);
        Log.Info($"Gallery: showing level {levelIndex + 1} ({design.m_sculpture})");
    }

    private void ShowCards()
    {
        m_stage?.ShowCards();
        m_largeView?.SetActive(false);
        m_cardsView?.SetActive(true);
        m_dragging = false;
    }

    /// <summary>The back action: from the large view to the cards, from the cards to the start screen.</summary>
    public void Back()
    {
        // One step back a frame, however many ways the back action arrives in it.
        if (m_backFrame == Time.frameCount || m_stage is null) return;
        m_backFrame = Time.frameCount;
        if (m_stage.DetailLevel >= 0)
        {
            ShowCards();
            return;
        }
        Log.Info("Gallery closed");
        GameScreenManager.ReplaceScreen(ScreenID.START_SCREEN, false);
    }

    public override void OnBackPressed() => Back();

    /// <summary>Escape: the same way back as the back button.</summary>
    public void OnBackKey() => Back();

    public override void OnBlackClicked() { }

    /// <summary>Saves the large view as a picture, without the buttons over it, and says where it went.</summary>
    public void SavePicture()
    {
        if (m_stage is null || m_stage.DetailLevel < 0 || m_pictureFrame >= 0) return;
        m_pictureFrame = Time.frameCount;
        m_chrome?.SetActive(false);
        var design = LevelCatalog.LEVELS[m_stage.DetailLevel];
        WindowPictures.Request(design.m_sculpture.ToString(), OnPictureTaken);
    }

    private void OnPictureTaken(string? path)
    {
        if (m_pictureFrame < 0 || !IsAlive) return;
        m_pictureFrame = -1;
        m_chrome?.SetActive(true);
        if (m_statusText is not null) m_statusText.text = path is null ? "The picture could not be saved" : "Saved to " + path;
        if (path is not null) Log.Info($"Gallery picture saved to {path}");
        else Log.Warning("Gallery: the picture could not be saved");
    }
}
