namespace Chiselwork.Engine;

/// <summary>One point of a contact between two colliders, as seen by the object that receives the callback.</summary>
public readonly struct ContactPoint
{
    /// <summary>World position of the contact (midway between the two surfaces).</summary>
    public readonly Vector3 point;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public readonly Vector3 normal;
    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public readonly float separation;
    /// <summary>This object's collider.</summary>
    public readonly Collider thisCollider;
    /// <summary>The other object's collider.</summary>
    public readonly Collider otherCollider;

    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public override string ToString() => $"Contact at {point}, normal {normal}, separation {separation}";
}
