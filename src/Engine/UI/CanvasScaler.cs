namespace Chiselwork.Engine;

/// <summary>How a <see cref="CanvasScaler"/> scales its canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's proportions, blending width and height by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a <see cref="CanvasScaler"/> in <see cref="CanvasScaleMode.ScaleWithScreenSize"/> meets a screen of other proportions.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends the width and height scales by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller of the two scales: the whole reference rectangle fits on the screen and the canvas grows along the other axis.</summary>
    Expand,
    /// <summary>The larger of the two scales: the canvas never exceeds the reference rectangle and part of it may lie off screen.</summary>
    Shrink,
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
    /// <summary>How the width and height scales are combined.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (!enabled) return 1f;
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        float scaleW = screenWidth / referenceResolution.X, scaleH = screenHeight / referenceResolution.Y;
        if (screenMatchMode == ScreenMatchMode.Expand) return MathF.Min(scaleW, scaleH);
        if (screenMatchMode == ScreenMatchMode.Shrink) return MathF.Max(scaleW, scaleH);
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float match = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
