namespace Chiselwork.Engine;

/// <summary>
/// What a collision callback is told about the contact with the other object. The engine reuses
/// these objects: read what you need inside the callback rather than keeping the instance.
/// </summary>
public sealed class Collision
{
    private Collider _collider = null!;
    private Vector3 _relativeVelocity;
    private ContactPoint[] _contacts;
    private int _contactCount;

    internal Collision(int capacity = 4) => _contacts = new ContactPoint[capacity];

    /// <summary>The other object's collider.</summary>
    public Collider collider => _collider;
    /// <summary>The other object's body, or null for a static collider.</summary>
    public Body? body => _collider.Body;
    /// <summary>The scene object of the other collider.</summary>
    public SceneObject sceneObject => _collider.sceneObject;
    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform transform => _collider.Body?.transform ?? _collider.transform;
    /// <summary>Velocity of the other object relative to this one at the time of the contact.</summary>
    public Vector3 relativeVelocity => _relativeVelocity;
    /// <summary>Number of contact points.</summary>
    public int contactCount => _contactCount;
    /// <summary>The contact points.</summary>
    public ReadOnlySpan<ContactPoint> contacts => new(_contacts, 0, _contactCount);

    /// <summary>Contact point <paramref name="index"/> (0 .. contactCount - 1).</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index), $"contact {index} of {_contactCount}");
        return _contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="results"/> (cleared first) and returns their number.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        for (int i = 0; i < _contactCount; i++) results.Add(_contacts[i]);
        return _contactCount;
    }

    internal void Reset(Collider other, Vector3 relativeVelocity = default)
    {
        _collider = other;
        _contactCount = 0;
        _relativeVelocity = relativeVelocity;
    }

    /// <summary>Forgets the other collider and every contact point, so that a pooled instance keeps no destroyed object alive.</summary>
    internal void Release()
    {
        Array.Clear(_contacts);
        _contactCount = 0;
        _collider = null!;
        _relativeVelocity = Vector3.Zero;
    }

    internal void AddContact(in ContactPoint cp)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount++] = cp;
    }
}
