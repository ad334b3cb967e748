namespace Chiselwork.Engine;

/// <summary>How a <see cref="CanvasScaler"/> scales its canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's proportions, blending width and height by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>Scales a screen canvas so that a layout made for a reference resolution fits any screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scale is chosen.</summary>
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 scales by width, 1 by height, between blends the two (logarithmically).</summary>
    public float matchWidthOrHeight;
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (!enabled) return 1f;
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float match = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
