namespace Chiselwork.Game.Content;

/// <summary>
/// How the game's particle effects look: dust from a breaking piece, the burst at the hammer's
/// hit, sparkles while polishing, confetti for a finished level. Each call sets up a particle
/// system component that content has placed.
/// </summary>
public static class ParticleLooks
{
    private static Material? s_puffMaterial;
    private static Material? s_sparkleMaterial;
    private static Material? s_confettiMaterial;

    private static Material PuffMaterial => s_puffMaterial ??= Sprite("Dust", ArtLibrary.Puff);
    private static Material SparkleMaterial => s_sparkleMaterial ??= Sprite("Sparkle", ArtLibrary.Sparkle);
    private static Material ConfettiMaterial => s_confettiMaterial ??= Sprite("Confetti", ArtLibrary.Confetti);

    private static Material Sprite(string name, PixelImage image) =>
        new(ShaderKind.Unlit, name) { color = Color.white, mainTexture = ArtLibrary.Texture(image), renderQueue = Material.TransparentQueue };

    /// <summary>A puff of dust in the look's colour where a piece breaks off; fired with Emit.</summary>
    public static void Dust(ParticleSystem ps, ChunkLook look)
    {
        var m = ps.main;
        m.loop = false; m.playOnAwake = false; m.duration = 1f;
        m.startLifetime = new ParticleRange(0.5f, 0.9f);
        m.startSpeed = new ParticleRange(0.4f, 1.6f);
        m.startSize = new ParticleRange(0.15f, 0.35f);
        m.gravityModifier = 0.15f; m.drag = 2f;
        m.maxParticles = 400;
        m.simulationSpace = ParticleSimulationSpace.World;
        var dust = Color.Lerp(look.m_colour, Color.white, 0.35f);
        m.startColor = dust;
        m.colorAtBirth = dust.WithAlpha(0.8f); m.colorAtDeath = dust.WithAlpha(0f);
        m.sizeAtBirth = 0.6f; m.sizeAtDeath = 1.6f;
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleShapeType.Hemisphere;
        ps.shape.radius = 0.25f;
        ps.material = PuffMaterial;
    }

    /// <summary>The hammer's hit: a one-time ring of grit and dust thrown towards the player.</summary>
    public static void HammerBurst(ParticleSystem ps, ChunkLook look)
    {
        Dust(ps, look);
        var m = ps.main;
        m.startSpeed = new ParticleRange(2f, 6f);
        m.startSize = new ParticleRange(0.25f, 0.6f);
        m.startLifetime = new ParticleRange(0.6f, 1.2f);
        m.gravityModifier = 0.5f;
        m.maxParticles = 300;
        ps.emission.bursts = new[] { new ParticleBurst(0f, 120) };
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 1.2f;
        m.playOnAwake = true;
    }

    /// <summary>Little glints that follow the polishing rag while it rubs.</summary>
    public static void PolishSparkles(ParticleSystem ps)
    {
        var m = ps.main;
        m.loop = true; m.playOnAwake = false; m.duration = 1f;
        m.startLifetime = new ParticleRange(0.3f, 0.6f);
        m.startSpeed = new ParticleRange(0.2f, 0.8f);
        m.startSize = new ParticleRange(0.12f, 0.25f);
        m.gravityModifier = -0.05f; m.drag = 1f;
        m.maxParticles = 120;
        m.simulationSpace = ParticleSimulationSpace.World;
        m.startColor = new Color(1f, 0.98f, 0.85f);
        m.colorAtBirth = new Color(1f, 1f, 0.9f, 1f); m.colorAtDeath = new Color(1f, 0.9f, 0.6f, 0f);
        m.sizeAtBirth = 1f; m.sizeAtDeath = 0.2f;
        ps.emission.rateOverTime = 30f;
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.material = SparkleMaterial;
    }

    /// <summary>Confetti raining from above when a level is complete.</summary>
    public static void Confetti(ParticleSystem ps, int colourIndex)
    {
        var m = ps.main;
        m.loop = false; m.playOnAwake = true; m.duration = 2f;
        m.startLifetime = new ParticleRange(3f, 4.5f);
        m.startSpeed = new ParticleRange(5f, 10f);
        m.startSize = new ParticleRange(0.22f, 0.4f);
        m.gravityModifier = 0.22f; m.drag = 1.1f;
        m.maxParticles = 240;
        ConfettiPieces(ps, colourIndex);
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = new[] { new ParticleBurst(0f, 90), new ParticleBurst(0.35f, 60), new ParticleBurst(0.8f, 40) };
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.angle = 45f;
        ps.shape.radius = 1.5f;
    }

    /// <summary>
    /// Confetti drifting down over the whole view for a few seconds: made in a wide box above the top
    /// of the screen (the box's +z is down), falling slowly under air drag.
    /// </summary>
    public static void ConfettiRain(ParticleSystem ps, int colourIndex, Vector3 boxSize)
    {
        var m = ps.main;
        m.loop = false; m.playOnAwake = false; m.duration = 3.5f;
        m.startLifetime = new ParticleRange(5f, 6.5f);
        m.startSpeed = new ParticleRange(0.8f, 2.2f);
        m.startSize = new ParticleRange(0.2f, 0.36f);
        m.gravityModifier = 0.1f; m.drag = 0.5f;
        m.maxParticles = 260;
        ConfettiPieces(ps, colourIndex);
        ps.emission.rateOverTime = 14f;
        ps.emission.bursts = new[] { new ParticleBurst(0f, 30) };
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.boxSize = boxSize;
    }

    /// <summary>Paper pieces of one of the confetti colours, fading as they die, left behind where they were made.</summary>
    private static void ConfettiPieces(ParticleSystem ps, int colourIndex)
    {
        int n = ArtLibrary.CONFETTI_COLOURS.Length;
        var colour = ArtLibrary.CONFETTI_COLOURS[((colourIndex % n) + n) % n];
        var m = ps.main;
        m.simulationSpace = ParticleSimulationSpace.World;
        m.startColor = colour;
        m.colorAtBirth = colour; m.colorAtDeath = colour.WithAlpha(0f);
        ps.material = ConfettiMaterial;
    }
}
