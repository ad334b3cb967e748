namespace Chiselwork.Engine;

/// <summary>The physics world of the running game: gravity, layer rules, ray casts and overlap tests.</summary>
public static class Physics
{
    /// <summary>Tested distance when none is given: without limit.</summary>
    public const float Infinity = float.PositiveInfinity;

    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>Gravity acceleration in world space (default (0, -9.81, 0)).</summary>
    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Whether ray casts hit trigger colliders (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => World.queriesHitTriggers;
        set => World.queriesHitTriggers = value;
    }

    /// <summary>Steps with at least this many awake dynamic bodies run on worker threads (0: always; int.MaxValue: never).</summary>
    public static int multithreadThreshold
    {
        get => World.multithreadThreshold;
        set => World.multithreadThreshold = Math.Max(0, value);
    }

    /// <summary>Whether a ray hits any collider on the masked layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Infinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The nearest hit of a ray on the masked layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>The nearest hit of a ray on the masked layers.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = Infinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    /// <summary>Whether a ray hits any collider on the masked layers.</summary>
    public static bool Raycast(Ray ray, float maxDistance = Infinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    /// <summary>Every collider a ray passes through (its nearest hit each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Infinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask);

    /// <summary>Every collider a ray passes through (its nearest hit each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Infinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>Like <see cref="RaycastAll(Ray, float, int)"/> into a caller's array; returns the number of hits stored.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = Infinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask);

    /// <summary>
    /// Whether collider A at (positionA, rotationA) overlaps collider B at (positionB, rotationB); if so, the
    /// direction to move A and the distance that separate them. The colliders' own scales apply.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        if (colliderA is null || colliderB is null)
        {
            Log.Error("Physics.ComputePenetration: a collider is missing");
            direction = Vector3.Zero;
            distance = 0f;
            return false;
        }
        return World.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance);
    }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>Whether the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Hands every transform change to the physics world now instead of at the next step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>Prepares the simulation for <paramref name="bodies"/> bodies at once, so that they come and go in play without allocating.</summary>
    public static void ReserveBodies(int bodies) => World.ReserveBodies(bodies);
}
