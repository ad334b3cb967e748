namespace ZVUserInterface;

/// <summary>A screen with a way back of its own: the back key (Escape) takes that way rather than any menu.</summary>
public interface IBackKeyScreen
{
    void OnBackKey();
}
