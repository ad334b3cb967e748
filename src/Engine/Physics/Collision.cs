namespace Chiselwork.Engine;

/// <summary>What a collision callback is told about the contact.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider collider = null!;
}
