namespace Chiselwork.Engine;

/// <summary>The kind of a light.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis (the sun).</summary>
    Directional,
    /// <summary>Rays from the light's position in every direction, fading out at <see cref="Light.range"/>.</summary>
    Point,
}

/// <summary>Whether and how a light casts shadows.</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>A light in the scene; a directional light shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    /// <summary>Brightness multiplier of <see cref="color"/>.</summary>
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.None;
    /// <summary>How dark shadows are, 0 (none) to 1 (fully dark).</summary>
    public float shadowStrength = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;

    /// <summary>The direction the light travels in world space (its forward axis).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The colour times the intensity.</summary>
    public Color finalColor => new(color.r * intensity, color.g * intensity, color.b * intensity, color.a);

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
