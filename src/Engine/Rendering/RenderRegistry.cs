namespace Chiselwork.Engine;

/// <summary>
/// The drawable things of the current runtime: every enabled renderer, camera and light
/// on an active object, in the order they were enabled. The desktop renderer walks these lists
/// each frame instead of searching the scene.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    /// <summary>The registry of the current runtime.</summary>
    public static RenderRegistry Current => Runtime.Current.GetSystem<RenderRegistry>();

    /// <summary>Enabled mesh and line renderers on active objects.</summary>
    public IReadOnlyList<Renderer> renderers => _renderers;
    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> cameras => _cameras;
    public IReadOnlyList<Light> lights => _lights;

    /// <summary>Fills <paramref name="results"/> with the enabled cameras, lowest <see cref="Camera.depth"/> first (the draw order).</summary>
    public void GetCamerasInDrawOrder(List<Camera> results)
    {
        results.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            int at = results.Count;
            while (at > 0 && results[at - 1].depth > cam.depth) at--;
            results.Insert(at, cam);
        }
    }

    internal void Add(Renderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
}
