namespace Chiselwork.Desktop.UI;

/// <summary>Draws the canvases over the 3D view.</summary>
public sealed class UiRenderer : IDisposable
{
    public void Draw() { }
    public void Dispose() { }
}
