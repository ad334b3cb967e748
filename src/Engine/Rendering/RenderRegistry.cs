namespace Chiselwork.Engine;

/// <summary>
/// The drawable things of the current runtime: every enabled renderer, camera, light
/// and particle system on an active object, in the order they were enabled. The desktop renderer walks these lists
/// each frame instead of searching the scene.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private uint _particleSeeds = 0x9E3779B9u;

    /// <summary>The registry of the current runtime.</summary>
    public static RenderRegistry Current => Runtime.Current.GetSystem<RenderRegistry>();

    /// <summary>Enabled mesh and line renderers on active objects.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>Moves every particle system on by the frame's game time.</summary>
    public override void Animate(float dt)
    {
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            try { _particleSystems[i].Simulate(dt); }
            catch (Exception e) { Log.Error($"ParticleSystem on '{_particleSystems[i].name}' failed: {e}"); }
        }
    }

    // Seeds for particle systems without one: different per system, the same in every run.
    internal uint NextParticleSeed()
    {
        _particleSeeds = _particleSeeds * 1664525u + 1013904223u;
        return _particleSeeds == 0 ? 1u : _particleSeeds;
    }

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
    internal void Add(ParticleSystem p) { if (!_particleSystems.Contains(p)) _particleSystems.Add(p); }
    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);
}
