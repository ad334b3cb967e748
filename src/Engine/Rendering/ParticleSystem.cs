namespace Chiselwork.Engine;

/// <summary>
/// Simple CPU particles: emitted in bursts (<see cref="Emit(int)"/>) or over time while playing,
/// moved in game time with gravity and drag, fading in size and colour over their lifetime. The
/// drawing data (<see cref="positions"/> in world space, <see cref="sizes"/>, <see cref="colors"/>)
/// are reused arrays: simulating allocates nothing once the pool is made.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Standard gravity that <see cref="ParticleSystemMain.gravityModifier"/> scales.</summary>
    public static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    /// <summary>The most particles a system can ever hold.</summary>
    public const int ParticleLimit = 100_000;

    public ParticleSystemMain main = new();
    public ParticleSystemEmission emission = new();
    public ParticleSystemShape shape = new();
    /// <summary>How the particles are drawn (billboards with the material's colour and texture); null draws soft dots.</summary>
    public Material? material;
    /// <summary>Seed of this system's own random numbers (0: one from the runtime). The game's shared generator is never used.</summary>
    public uint randomSeed;

    // Particle pool, structure of arrays; the first _count entries are alive.
    [NotCloned] private Vector3[] _pos = Array.Empty<Vector3>();
    [NotCloned] private Vector3[] _vel = Array.Empty<Vector3>();
    [NotCloned] private float[] _age = Array.Empty<float>();
    [NotCloned] private float[] _life = Array.Empty<float>();
    [NotCloned] private float[] _startSize = Array.Empty<float>();
    [NotCloned] private Color[] _startColor = Array.Empty<Color>();
    [NotCloned] private Vector3[] _drawPos = Array.Empty<Vector3>();
    [NotCloned] private float[] _size = Array.Empty<float>();
    [NotCloned] private Color[] _color = Array.Empty<Color>();
    [NotCloned] private int _count;
    [NotCloned] private bool _playing, _emitting;
    [NotCloned] private float _time, _emitDebt;
    [NotCloned] private int _nextBurst;
    [NotCloned] private uint _rng;

    /// <summary>Particles alive.</summary>
    public int particleCount => _count;
    /// <summary>True from <see cref="Play"/> until stopped, or until a non-looping cycle has ended and its particles have died.</summary>
    public bool isPlaying => _playing;
    /// <summary>True while the system emits over time.</summary>
    public bool isEmitting => _emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>World positions of the live particles (for drawing).</summary>
    public ReadOnlySpan<Vector3> positions => _drawPos.AsSpan(0, _count);
    /// <summary>Current diameters of the live particles.</summary>
    public ReadOnlySpan<float> sizes => _size.AsSpan(0, _count);
    /// <summary>Current colours of the live particles.</summary>
    public ReadOnlySpan<Color> colors => _color.AsSpan(0, _count);

    /// <summary>Starts emitting over time from the start of a cycle (particles alive stay).</summary>
    public void Play()
    {
        if (!_emitting) { _time = 0f; _nextBurst = 0; _emitDebt = 0f; }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; the particles alive finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once from the shape.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && _count < _pos.Length; i++) Spawn(null);
        UpdateDrawData();
    }

    /// <summary>Emits <paramref name="count"/> particles at once around a world position instead of the system's own.</summary>
    public void Emit(Vector3 worldPosition, int count)
    {
        EnsurePool();
        for (int i = 0; i < count && _count < _pos.Length; i++) Spawn(worldPosition);
        UpdateDrawData();
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame loop does this with the game's frame time).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (_emitting) EmitOverTime(dt);
        if (_count == 0)
        {
            if (!_emitting) _playing = false;
            return;
        }
        var t = transform;
        bool world = main.simulationSpace == ParticleSimulationSpace.World;
        var gravity = StandardGravity * main.gravityModifier;
        if (!world) gravity = t.InverseTransformDirection(gravity);
        float keep = Mathf.Clamp01(1f - main.drag * dt);
        for (int i = 0; i < _count; i++)
        {
            float age = _age[i] + dt;
            if (age >= _life[i])
            {
                RemoveAt(i);
                i--;
                continue;
            }
            _age[i] = age;
            var v = (_vel[i] + gravity * dt) * keep;
            _vel[i] = v;
            _pos[i] += v * dt;
        }
        UpdateDrawData();
        if (_count == 0 && !_emitting) _playing = false;
    }

    private void EmitOverTime(float dt)
    {
        EnsurePool();
        float duration = MathF.Max(0.0001f, main.duration);
        _time += dt;
        var bursts = emission.bursts;
        while (_nextBurst < bursts.Length && bursts[_nextBurst].time <= _time)
        {
            for (int i = 0; i < bursts[_nextBurst].count && _count < _pos.Length; i++) Spawn(null);
            _nextBurst++;
        }
        _emitDebt += MathF.Max(0f, emission.rateOverTime) * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        for (int i = 0; i < n && _count < _pos.Length; i++) Spawn(null);
        if (_time >= duration)
        {
            if (main.loop) { _time %= duration; _nextBurst = 0; }
            else _emitting = false;
        }
    }

    private void Spawn(Vector3? worldOrigin)
    {
        float life = Pick(main.startLifetime);
        if (!(life > 0f)) return;
        ShapePoint(out var offset, out var dir);
        float speed = Pick(main.startSpeed);
        var t = transform;
        bool world = main.simulationSpace == ParticleSimulationSpace.World;
        Vector3 p, v;
        if (worldOrigin.HasValue)
        {
            var rot = t.rotation;
            var worldP = worldOrigin.Value + Vector3.Transform(offset, rot);
            var worldV = Vector3.Transform(dir, rot) * speed;
            p = world ? worldP : t.InverseTransformPoint(worldP);
            v = world ? worldV : t.InverseTransformDirection(worldV);
        }
        else if (world)
        {
            p = t.TransformPoint(offset);
            v = t.TransformDirection(dir) * speed;
        }
        else { p = offset; v = dir * speed; }

        int i = _count++;
        _pos[i] = p; _vel[i] = v; _age[i] = 0f; _life[i] = life;
        _startSize[i] = MathF.Max(0f, Pick(main.startSize));
        _startColor[i] = main.startColor;
    }

    private void ShapePoint(out Vector3 offset, out Vector3 dir)
    {
        var s = shape;
        switch (s.shapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                dir = RandomUnit();
                if (s.shapeType == ParticleShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                offset = dir * (s.radius * MathF.Cbrt(Next01()));
                break;
            case ParticleShapeType.Box:
                offset = new Vector3((Next01() - 0.5f) * s.boxSize.X, (Next01() - 0.5f) * s.boxSize.Y, (Next01() - 0.5f) * s.boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                // Uniform on the disc, and uniform in solid angle within the cone.
                float a = Next01() * 2f * MathF.PI, r = s.radius * MathF.Sqrt(Next01());
                offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float cosMax = MathF.Cos(Mathf.Clamp(s.angle, 0f, 90f) * Mathf.Deg2Rad);
                float cz = 1f - Next01() * (1f - cosMax);
                float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
                float b = Next01() * 2f * MathF.PI;
                dir = new Vector3(MathF.Cos(b) * sz, MathF.Sin(b) * sz, cz);
                break;
            }
        }
    }

    private Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f, a = Next01() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private float Pick(ParticleRange range) => range.min == range.max ? range.min : range.min + (range.max - range.min) * Next01();

    // xorshift32: the system's own stream, so effects never disturb the game's shared random sequence.
    private float Next01()
    {
        if (_rng == 0) _rng = randomSeed != 0 ? randomSeed : RenderRegistry.Current.NextParticleSeed();
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        if (i == last) return;
        _pos[i] = _pos[last]; _vel[i] = _vel[last]; _age[i] = _age[last]; _life[i] = _life[last];
        _startSize[i] = _startSize[last]; _startColor[i] = _startColor[last];
    }

    private void UpdateDrawData()
    {
        bool world = main.simulationSpace == ParticleSimulationSpace.World;
        var m = world ? Matrix4x4.Identity : transform.localToWorldMatrix;
        float s0 = main.sizeAtBirth, s1 = main.sizeAtDeath;
        Color c0 = main.colorAtBirth, c1 = main.colorAtDeath;
        for (int i = 0; i < _count; i++)
        {
            float k = _life[i] > 0f ? _age[i] / _life[i] : 1f;
            _drawPos[i] = world ? _pos[i] : Vector3.Transform(_pos[i], m);
            _size[i] = _startSize[i] * (s0 + (s1 - s0) * k);
            var c = _startColor[i];
            _color[i] = new Color(c.r * (c0.r + (c1.r - c0.r) * k), c.g * (c0.g + (c1.g - c0.g) * k),
                c.b * (c0.b + (c1.b - c0.b) * k), c.a * (c0.a + (c1.a - c0.a) * k));
        }
    }

    private void EnsurePool()
    {
        int cap = Math.Clamp(main.maxParticles, 0, ParticleLimit);
        if (_pos.Length == cap) return;
        int keep = Math.Min(_count, cap);
        Array.Resize(ref _pos, cap); Array.Resize(ref _vel, cap); Array.Resize(ref _age, cap); Array.Resize(ref _life, cap);
        Array.Resize(ref _startSize, cap); Array.Resize(ref _startColor, cap);
        Array.Resize(ref _drawPos, cap); Array.Resize(ref _size, cap); Array.Resize(ref _color, cap);
        _count = keep;
    }

    protected internal override void Awake()
    {
        if (main.playOnAwake) Play();
    }

    // The pool is sized once the system is configured (its maker sets it up after adding it), so that
    // the first burst in play allocates nothing.
    protected internal override void Start() => EnsurePool();

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
