namespace ZVUserInterface;

/// <summary>Base of every full-screen page; lives on the root of the screen's template.</summary>
public class Screen : Behaviour
{
    /// <summary>The system back action; by default it pops the screen stack.</summary>
    public virtual void OnBackPressed() => ScreenManager.Instance.PopScreen();

    /// <summary>A press on the screen's backdrop; by default it pops the screen stack.</summary>
    public virtual void OnBlackClicked() => ScreenManager.Instance.PopScreen();
}
