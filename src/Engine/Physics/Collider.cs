namespace Chiselwork.Engine;

/// <summary>Base of the physics shapes attached to scene objects.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and takes no contact response.</summary>
    public bool isTrigger;
}
