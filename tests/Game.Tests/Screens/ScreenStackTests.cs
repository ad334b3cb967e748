/*
 * Exercises the stack of screens kept by ScreenManager: pushing, replacing, popping and cutting
 * down to a level. Each test starts with a new host, a root canvas and four templates, A to D,
 * which the manager loads by path. Hiding a screen takes effect at once but destruction waits for
 * the end of the frame, so tests call Frame before checking that a screen is gone. Position in the
 * stack and drawing order, given by sibling index under the canvas, are separate things and are
 * checked separately.
 */
using Chiselwork.Engine;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.Screens;

public class ScreenStackTests : IDisposable
{
    /// <summary>
    /// Created in a field initialiser, so the host exists before the constructor body builds scene
    /// objects and fetches the manager.
    /// </summary>
    private readonly EngineHost m_host = TestHost.Create();
    private readonly ScreenManager m_screens;

    public ScreenStackTests()
    {
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<CanvasScaler>();
        m_screens = ScreenManager.Instance;
        // The canvas must be set before the first push, because new screens become its children.
        m_screens.SetRootCanvas(canvas.AddComponent<Canvas>());
        foreach (var name in new[] { "A", "B", "C", "D" })
            Template.Create(name, "Screens/" + name, ui: true).AddComponent<Screen>();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// False puts the new screen in front in drawing order; true would place it behind.
    /// </summary>
    private Screen Push(string name) => m_screens.PushScreen("Screens/" + name, false)!;

    [Fact]
    public void An_empty_stack_has_no_current_screen()
    {
        Assert.Null(m_screens.GetCurrentScreen());
        Assert.Equal(0, m_screens.GetScreenStackCount());
    }

    [Fact]
    public void Replacing_at_depth_one_hides_the_old_screen_at_once_and_destroys_it_after_the_frame()
    {
        var a = Push("A");
        var b = m_screens.ReplaceScreen("Screens/B", false)!;
        Assert.Equal(1, m_screens.GetScreenStackCount());
        Assert.Same(b, m_screens.GetCurrentScreen());
        Assert.False(a.sceneObject.activeSelf);
        Assert.True(a.IsAlive);
        // Until the frame ends the replaced screen is inactive but still alive, so code holding it
        // can still use it during that frame.
        m_host.Frame();
        Assert.False(a.IsAlive);
        Assert.True(b.sceneObject.activeInHierarchy);
        Assert.Same(m_screens.GetCanvas()!.transform, b.transform.parent);
    }

    [Fact]
    public void Pushing_hides_the_screen_below_and_keeps_it()
    {
        var a = Push("A");
        var b = Push("B");
        // Running a frame gives a pending destruction the chance to happen; the screen below must
        // survive it, unlike a replaced one.
        m_host.Frame();
        Assert.Same(b, m_screens.GetCurrentScreen());
        Assert.True(a.IsAlive);
        Assert.False(a.sceneObject.activeSelf);
        Assert.Equal(2, m_screens.GetScreenStackCount());
    }

    [Fact]
    public void Pushing_behind_puts_the_new_screen_below_the_old_one_in_drawing_order()
    {
        var a = Push("A");
        var b = m_screens.PushScreen("Screens/B", true)!;
        Assert.True(b.transform.GetSiblingIndex() < a.transform.GetSiblingIndex());
    }

    [Fact]
    public void Replacing_all_screens_leaves_only_the_new_one()
    {
        var stacked = new[] { Push("A"), Push("B"), Push("C") };
        var d = m_screens.ReplaceAllScreens("Screens/D")!;
        m_host.Frame();
        Assert.All(stacked, s => Assert.False(s.IsAlive));
        Assert.Equal(1, m_screens.GetScreenStackCount());
        Assert.Same(d, m_screens.GetCurrentScreen());
    }

    /// <summary>
    /// The level is the number of screens to keep, counted from the bottom. The loop pushes at most
    /// three, so the rows give two screens with level 3 (above the depth) and three screens with
    /// level 3 (equal to it).
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(5, 3)]
    public void A_stack_level_at_or_above_the_depth_pops_nothing(int depth, int level)
    {
        var below = new List<Screen>();
        for (int i = 0; i < depth && i < 3; i++) below.Add(Push(((char)('A' + i)).ToString()));
        // The source passed here is the live current screen, not a loaded template; the result
        // must still be a new entry on top of it.
        var top = m_screens.ReplaceScreenAtStackLevel(m_screens.GetCurrentScreen()!, level);
        m_host.Frame();
        Assert.All(below, s => Assert.True(s.IsAlive));
        Assert.False(below[^1].sceneObject.activeSelf);
        Assert.Same(top, m_screens.GetCurrentScreen());
        Assert.Equal(below.Count + 1, m_screens.GetScreenStackCount());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replacing_takes_the_old_screens_place_in_drawing_order_when_asked_to(bool pushBehind)
    {
        var a = Push("A");
        var b = Push("B");
        // This sibling, created after B, separates B's place from the end of the canvas, so the
        // two placements can be told apart.
        var other = new SceneObject("Overlay", m_screens.GetCanvas()!.transform, ui: true);
        // Read before the replacement, which may shift the siblings.
        int bPlace = b.transform.GetSiblingIndex();
        var c = m_screens.ReplaceScreen("Screens/C", pushBehind)!;
        // Compared before the frame ends, while the old screen still exists. With true the new
        // screen takes B's index and stays under the overlay; with false it goes last and covers
        // it.
        Assert.Equal(pushBehind ? bPlace : m_screens.GetCanvas()!.transform.childCount - 1, c.transform.GetSiblingIndex());
        Assert.True(pushBehind == (c.transform.GetSiblingIndex() < other.transform.GetSiblingIndex()));
        m_host.Frame();
        Assert.False(b.IsAlive);
        Assert.True(a.IsAlive);
        Assert.False(a.sceneObject.activeSelf);
        Assert.Equal(2, m_screens.GetScreenStackCount());
        Assert.Same(c, m_screens.GetCurrentScreen());
    }

    /// <summary>
    /// Level 1 keeps only A from the stack A, B, C, and D goes on top. B was already hidden when C
    /// was pushed, so C is the one whose hiding is checked before the frame.
    /// </summary>
    [Fact]
    public void A_stack_level_replace_cuts_the_stack_down_to_that_level_and_keeps_what_is_below()
    {
        var a = Push("A");
        var b = Push("B");
        var c = Push("C");
        var d = m_screens.ReplaceScreenAtStackLevel(Resources.Load<Screen>("Screens/D")!, 1)!;
        Assert.False(c.sceneObject.activeSelf);
        m_host.Frame();
        Assert.False(b.IsAlive);
        Assert.False(c.IsAlive);
        Assert.True(a.IsAlive);
        Assert.False(a.sceneObject.activeSelf);
        // The array runs from the top of the stack downwards.
        Assert.Equal(new[] { d, a }, m_screens.GetScreenStack().ToArray());
        Assert.True(d.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("back pressed")]
    [InlineData("backdrop clicked")]
    public void A_screens_back_actions_pop_it(string action)
    {
        var a = Push("A");
        var b = Push("B");
        if (action == "back pressed") b.OnBackPressed();
        else b.OnBlackClicked();
        m_host.Frame();
        Assert.False(b.IsAlive);
        Assert.Same(a, m_screens.GetCurrentScreen());
        Assert.Equal(1, m_screens.GetScreenStackCount());
    }

    [Fact]
    public void Popping_destroys_the_top_and_makes_the_one_below_current()
    {
        var a = Push("A");
        var b = Push("B");
        m_screens.PopScreen();
        m_host.Frame();
        Assert.False(b.IsAlive);
        Assert.Same(a, m_screens.GetCurrentScreen());
    }

    /// <summary>
    /// The NONE entry of ScreenDir is a path with no template. The lookup has to fail before the
    /// current screen is hidden or removed, otherwise the player would be left with no screen.
    /// </summary>
    [Fact]
    public void A_path_without_a_template_makes_no_screen_and_changes_nothing()
    {
        var a = Push("A");
        var log = TestHost.CaptureLog();
        Assert.Null(m_screens.ReplaceScreen(GameScreenManager.ScreenDir[(int)ScreenID.NONE], false));
        Assert.Same(a, m_screens.GetCurrentScreen());
        Assert.True(a.sceneObject.activeSelf);
        Assert.Contains(log, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// ScreenDir is indexed by ScreenID, so its order must follow the enum, and its strings are
    /// lookup keys that must match the registered paths letter for letter.
    /// </summary>
    [Fact]
    public void The_screen_ids_name_their_templates()
    {
        Assert.Equal(new[]
        {
            "NONE", "Prefabs/Screens/StartScreen", "Prefabs/Screens/GameScreen", "Prefabs/Screens/LevelCompleteScreen",
            "Prefabs/Screens/GameOverScreenn", "Prefabs/Screens/LevelSelectScreen",
        }, GameScreenManager.ScreenDir);
        Chiselwork.Game.Content.ScreenTemplates.Register();
        // Starts at 1 because index 0 is NONE, which has no template.
        for (int id = 1; id < GameScreenManager.ScreenDir.Length; id++)
            Assert.NotNull(Resources.Load<Screen>(GameScreenManager.ScreenDir[id]));
    }
}
