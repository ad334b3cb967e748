namespace Chiselwork.Game.Content;

/// <summary>The start screen's "Gallery" button: a press opens the gallery in place of the start screen.</summary>
public class GalleryButton : Behaviour
{
    public void OnPress() => GalleryScreen.Open();
}
