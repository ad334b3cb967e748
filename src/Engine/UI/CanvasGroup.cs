namespace Chiselwork.Engine;

/// <summary>Fades, disables or lets clicks through a whole UI subtree at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplied into every graphic below, 0..1.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>When false, controls below are not interactable.</summary>
    public bool interactable = true;
    /// <summary>When false, graphics below do not catch the pointer.</summary>
    public bool blocksRaycasts = true;
    /// <summary>When true, groups above this one have no effect below it.</summary>
    public bool ignoreParentGroups;
}
