using ZVCore.Events;
using ZVCore.Utils;

namespace ZVCore.UI;

/// <summary>
/// Base of every popup: made from a template, placed on top of the core canvas, counted while it
/// lives, announced on the events hubs, closed through its "Outro" state, and closed by the device's
/// back button when it is the only popup open.
/// </summary>
public class PopUpBase : BaseBehaviour
{
    private static int s_popupsActive;

    /// <summary>A popup's opening state; no code plays it.</summary>
    public const string ANIM_INTRO = "Intro";
    /// <summary>The state played when a popup closes.</summary>
    public const string ANIM_OUTRO = "Outro";

    protected Action? m_closedcallback;
    protected UIAnimator? m_uiAnimator;

    // Only a popup that was counted in is counted out when it goes.
    [NotCloned] private bool m_initialised;

    static PopUpBase() => FrameworkStatics.EnsureRegistered();

    /// <summary>Loads the template at <paramref name="resourcePath"/>, makes an instance and shows it.</summary>
    public static T? ShowPopup<T>(string resourcePath, Action? closedCallback) where T : PopUpBase
    {
        var template = Resources.Load<SceneObject>(resourcePath);
        if (template is null) return null;
        return InitialisePopup<T>(Instantiate(template), closedCallback);
    }

    /// <summary>Makes an instance of <paramref name="template"/> and shows it.</summary>
    public static T? ShowPopup<T>(SceneObject? template, Action? closedCallback) where T : PopUpBase
    {
        return InitialisePopup<T>(Instantiate(template), closedCallback);
    }

    /// <summary>
    /// Puts <paramref name="model"/> on top of the core canvas and initialises its popup of type
    /// <typeparamref name="T"/>. Without a canvas, a model or such a popup, nothing is counted and none is returned.
    /// </summary>
    public static T? InitialisePopup<T>(SceneObject? model, Action? closedCallback) where T : PopUpBase
    {
        var canvas = Orvanta.Instance.Core?.GetCanvas();
        if (!Exists(canvas) || !Exists(model)) return null;
        model!.transform.SetParent(canvas!.transform, false);
        model.transform.SetAsLastSibling();
        var popup = model.GetComponent<T>();
        if (popup is null) return null;
        CoreEvents.SendPopupShownEvent(popup);
        popup.Initialise(closedCallback);
        return popup;
    }

    private void Initialise(Action? closedCallback)
    {
        m_closedcallback = closedCallback;
        s_popupsActive++;
        m_initialised = true;
        m_uiAnimator = GetComponent<UIAnimator>();
        UIEvents.SendPopUpShownEvent(s_popupsActive);
        CoreEvents.SystemBackPressed += OnSystemBackPressed;
    }

    /// <summary>Closes the popup: through its "Outro" state when it has one, else at once.</summary>
    public void Close()
    {
        PopUpSounds.Play(PopUpSounds.Negative);
        if (Exists(m_uiAnimator) && m_uiAnimator!.HasAnimationStateWithName(ANIM_OUTRO))
        {
            m_uiAnimator.PlayAnimation(ANIM_OUTRO, FinishClosing, 0f, false, 0f);
            return;
        }
        FinishClosing();
    }

    /// <summary>The close control's handler: the same as <see cref="Close"/>.</summary>
    public void OnClosedPopUpPressed() => Close();

    private void FinishClosing()
    {
        // The closed callback is for the one time the popup finishes closing.
        var callback = m_closedcallback;
        m_closedcallback = null;
        callback?.Invoke();
        Destroy(sceneObject);
    }

    public static bool IsTherePopupActive() => s_popupsActive > 0;

    public static int NumPopupsActive() => s_popupsActive;

    /// <summary>Whether the device's back button may close this popup.</summary>
    public virtual bool AllowHardBackButtonPress() => true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_initialised) return;
        m_initialised = false;
        CoreEvents.SendPopupClosedEvent(this);
        s_popupsActive--;
        UIEvents.SendPopUpClosedEvent(s_popupsActive);
        CoreEvents.SystemBackPressed -= OnSystemBackPressed;
    }

    private void OnSystemBackPressed()
    {
        if (s_popupsActive == 1 && AllowHardBackButtonPress()) Close();
    }

    internal static void ResetStatics() => s_popupsActive = 0;
}
