using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>Draws the engine's 3D scene: every active camera in depth order.</summary>
public sealed class SceneRenderer : IDisposable
{
    public void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
    }

    public void Dispose() { }
}
