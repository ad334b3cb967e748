namespace Chiselwork.Engine;

/// <summary>Sizes a child of a layout group: preferred and flexible sizes, or out of the layout altogether.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The layout group leaves this child where it is.</summary>
    public bool ignoreLayout;
    /// <summary>Size the group gives this child when it controls the size; negative means unset.</summary>
    public float preferredWidth = -1f;
    /// <summary>Preferred height; negative means unset.</summary>
    public float preferredHeight = -1f;
    /// <summary>Share of leftover space the child takes; negative or 0 means none.</summary>
    public float flexibleWidth = -1f;
    /// <summary>Share of leftover height; negative or 0 means none.</summary>
    public float flexibleHeight = -1f;
}
