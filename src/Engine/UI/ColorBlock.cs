namespace Chiselwork.Engine;

/// <summary>The tints a control gives its target graphic in each state.</summary>
[Serializable]
public struct ColorBlock
{
    /// <summary>Tint when idle.</summary>
    public Color normalColor;
    /// <summary>Tint while pressed.</summary>
    public Color pressedColor;
    /// <summary>Tint while selected.</summary>
    public Color selectedColor;
    /// <summary>Tint while not interactable.</summary>
    public Color disabledColor;
    /// <summary>Multiplies every tint.</summary>
    public float colorMultiplier;

    /// <summary>White when idle, a little darker when pressed, greyed and half transparent when disabled.</summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        selectedColor = new Color(0.961f, 0.961f, 0.961f, 1f),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1f,
    };
}
