/*
 * Keeps the open pages as live instances on m_screenStack, created under the canvas that
 * SetRootCanvas must supply first. The string overloads load a template from Resources and hand it
 * to the Screen overloads. Those create the new page before they touch the stack, queue removed
 * pages in m_screensToDestory and finish in DoScreenSwap, which hides the old top and destroys the
 * queue. A failed load or creation therefore leaves the stack as it was.
 */
using ZVCore.Utils;

namespace ZVUserInterface;

/// <summary>
/// The stack of full-screen pages under one root canvas. Pushing hides the screen below; replacing
/// swaps the top for a new one and destroys the old. Every screen argument is a template: it is
/// always instantiated, as the last child of the root canvas.
/// </summary>
public class ScreenManager : SceneSingleton<ScreenManager>
{
    private Canvas? m_canvas;
    private CanvasScaler? m_canvasScaler;
    private readonly Stack<Screen> m_screenStack = new();
    // The name is kept as the rest of the framework knows it.
    private readonly List<Screen> m_screensToDestory = new();

    protected override void Init() { }

    public void SetRootCanvas(Canvas canvas)
    {
        m_canvas = canvas;
        // The scaler is looked up once here, so it has to be on the canvas object by now; a null
        // canvas clears both fields.
        m_canvasScaler = canvas is null ? null : canvas.GetComponent<CanvasScaler>();
    }

    public Canvas? GetCanvas() => m_canvas;

    public Vector2 GetCanvasRefResolution() => m_canvasScaler is null ? Vector2.Zero : m_canvasScaler.referenceResolution;

    public Vector2 GetCanvasResolution()
    {
        var rt = m_canvas is null ? null : m_canvas.sceneObject.rectTransform;
        return rt is null ? Vector2.Zero : new Vector2(rt.rect.width, rt.rect.height);
    }

    /// <summary>
    /// Hands out the live stack, not a copy; a caller that pushes or pops on it bypasses the hiding
    /// and destroying done here.
    /// </summary>
    public Stack<Screen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    public Screen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

    /// <summary>
    /// Returns the component on the loaded template itself, not an instance; Create makes the copy.
    /// A template without a Screen is logged and gives null.
    /// </summary>
    private Screen? GetScreenModel(string resourcePath)
    {
        var template = Resources.Load<SceneObject>(resourcePath);
        if (template is null) return null;
        var screen = template.GetComponent<Screen>();
        if (screen is null) Log.Error($"ScreenManager: the template at '{resourcePath}' has no Screen component");
        return screen;
    }

    public Screen? PushScreen(string screenDir, bool pushBehind)
    {
        var model = GetScreenModel(screenDir);
        return model is null ? null : PushScreen(model, pushBehind);
    }

    public Screen? PushScreen(Screen screen, bool pushBehind)
    {
        var newScreen = Create(screen);
        if (newScreen is null) return null;
        // Read before the push, since afterwards the top would be the new page and the swap would
        // hide that one.
        var prev = GetCurrentScreen();
        m_screenStack.Push(newScreen);
        // Gives the new page the sibling index of the old top, in place of the last-child position
        // it got from Create.
        if (pushBehind && prev is not null)
            newScreen.transform.SetSiblingIndex(prev.transform.GetSiblingIndex());
        DoScreenSwap(prev, newScreen);
        return newScreen;
    }

    public Screen? ReplaceScreen(string screenDir, bool pushBehind)
    {
        var model = GetScreenModel(screenDir);
        return model is null ? null : ReplaceScreen(model, pushBehind);
    }

    public Screen? ReplaceScreen(Screen screen, bool pushBehind)
    {
        if (m_screenStack.Count == 0)
        {
            // Nothing to replace: the new screen simply becomes the first one.
            Log.Warning($"ScreenManager: replace with an empty stack; pushing '{screen.name}' instead");
            return PushScreen(screen, pushBehind);
        }
        // Created before the pop, so a failure leaves the current page in place.
        var newScreen = Create(screen);
        if (newScreen is null) return null;
        var prev = m_screenStack.Pop();
        if (pushBehind) newScreen.transform.SetSiblingIndex(prev.transform.GetSiblingIndex());
        m_screensToDestory.Add(prev);
        m_screenStack.Push(newScreen);
        DoScreenSwap(prev, newScreen);
        return newScreen;
    }

    public void ReplaceScreenAtStackLevel(string screenDir, int stackLevel)
    {
        var model = GetScreenModel(screenDir);
        if (model is not null) ReplaceScreenAtStackLevel(model, stackLevel);
    }

    /// <summary>
    /// stackLevel is the number of pages kept from the bottom: with 3 pages and level 1, two are
    /// removed and the new page becomes the second. A level at or above the count removes nothing,
    /// so the call works as a push.
    /// </summary>
    public Screen? ReplaceScreenAtStackLevel(Screen screen, int stackLevel)
    {
        var newScreen = Create(screen);
        if (newScreen is null) return null;
        var prev = GetCurrentScreen();
        // The second test stops the loop on an empty stack when the level is negative.
        while (m_screenStack.Count > stackLevel && m_screenStack.Count > 0)
            m_screensToDestory.Add(m_screenStack.Pop());
        m_screenStack.Push(newScreen);
        DoScreenSwap(prev, newScreen);
        return newScreen;
    }

    public Screen? ReplaceAllScreens(string screenDir)
    {
        var model = GetScreenModel(screenDir);
        return model is null ? null : ReplaceScreenAtStackLevel(model, 0);
    }

    public Screen? ReplaceAllScreens(Screen screen) => ReplaceScreenAtStackLevel(screen, 0);

    public void PopScreen()
    {
        if (m_screenStack.Count == 0)
        {
            Log.Warning("ScreenManager: pop with an empty stack ignored");
            return;
        }
        var prev = m_screenStack.Pop();
        m_screensToDestory.Add(prev);
        DoScreenSwap(prev, GetCurrentScreen());
    }

    private Screen? Create(Screen template)
    {
        if (template is null || m_canvas is null)
        {
            // The canvas is checked first, so its message is the one logged when both are missing.
            Log.Error(m_canvas is null ? "ScreenManager: no root canvas set; call SetRootCanvas first" : "ScreenManager: no screen template given");
            return null;
        }
        return EngineObject.Instantiate(template, m_canvas.transform, false);
    }

    /// <summary>
    /// Last step of every stack change. prevScreen is null when the stack was empty before, and
    /// then nothing is hidden.
    /// </summary>
    private void DoScreenSwap(Screen? prevScreen, Screen? newScreen)
    {
        if (prevScreen is not null && prevScreen.IsAlive) prevScreen.sceneObject.SetActive(false);
        for (int i = 0; i < m_screensToDestory.Count; i++)
        {
            var s = m_screensToDestory[i];
            // Destroys the whole page object rather than just its Screen component; pages already
            // destroyed elsewhere are skipped.
            if (s is not null && s.IsAlive) EngineObject.Destroy(s.sceneObject);
        }
        m_screensToDestory.Clear();
    }
}
