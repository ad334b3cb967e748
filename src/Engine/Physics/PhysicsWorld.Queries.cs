/*
 * Answers ray casts and penetration tests for the physics world. A ray query first goes through
 * PrepareRay, which syncs transforms and stores the ray and mask in fields. CastTree then walks
 * the library's tree, where RayPre picks candidate shapes and RayPost judges each hit, both
 * reading those fields. RaycastCollider tests one collider's shapes directly instead, and
 * ComputePenetration works from the poses it is given. The ray fields and the hit list are shared
 * by the ray queries, so two must not overlap in time.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Chiselwork.Engine;

// Ray casts and pose queries. They run on the main thread between steps and see every pose the
// game has set so far.
internal sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    /// <summary>
    /// True only during CollectAll's cast; it switches RayPost from accepting hits to gathering
    /// them.
    /// </summary>
    private bool _rayCollect;
    private JVector _rayOrigin, _rayDirection;
    private readonly List<RaycastHit> _rayHits = new(ListCapacity);

    /// <summary>
    /// Runs before a shape is tested. The mask holds one bit per layer: layer 3 passes mask 8 (1
    /// &lt;&lt; 3) but not mask 7. It reads isTrigger itself, not the cached flag, which is
    /// refreshed only for a step.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape);
        if (c is null || !c.InWorld) return false;
        if ((_rayMask & (1 << c.Owner.layer)) == 0) return false;
        return !c.isTrigger || queriesHitTriggers;
    }

    /// <summary>
    /// Returning true lets a hit compete for nearest; false discards it and the cast goes on. While
    /// collecting, each hit is stored and then refused, so that a near one cannot hide those behind
    /// it.
    /// </summary>
    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape does not hit it.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() == 0f) return false;
        if (!_rayCollect) return true;
        if (result.Entity is not RigidBodyShape shape || ColliderOf(shape) is not Collider c) return false;
        var hit = MakeHit(c, shape, result.Lambda, result.Normal);
        // One hit per collider: the nearest.
        for (int i = 0; i < _rayHits.Count; i++)
        {
            if (_rayHits[i].collider == c)
            {
                if (hit.distance < _rayHits[i].distance) _rayHits[i] = hit;
                return false;
            }
        }
        _rayHits.Add(hit);
        return false;
    }

    /// <summary>
    /// Lambda serves directly as the distance because PrepareRay made the direction unit length. A
    /// zero normal stays zero instead of becoming NaN.
    /// </summary>
    private RaycastHit MakeHit(Collider c, RigidBodyShape shape, float lambda, in JVector normal)
    {
        Vector3 n = normal;
        float len = n.Length();
        n = len > 0f ? n / len : Vector3.Zero;
        Vector3 o = _rayOrigin, d = _rayDirection;
        return new RaycastHit
        {
            point = o + d * lambda,
            normal = n,
            distance = lambda,
            collider = c,
            triangleIndex = shape is TriangleShape t ? t.Index : -1,
        };
    }

    private bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int mask)
    {
        SyncTransforms();
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them too. Summing the origin's components
        // checks all three at once, since one NaN or infinity makes the sum non-finite. An
        // infinite maxDistance passes.
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(len))
            return false;
        _rayOrigin = origin;
        // Distances are thus in world units whatever length the caller passed: (0, 0, 4) with
        // maxDistance 10 reaches 10 units, not 40.
        _rayDirection = direction / len;
        _rayMask = mask;
        return true;
    }

    private bool CastTree(float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        if (float.IsPositiveInfinity(maxDistance))
            return Simulation.DynamicTree.RayCast(_rayOrigin, _rayDirection, _rayPre, _rayPost, out proxy, out normal, out lambda);
        return Simulation.DynamicTree.RayCast(_rayOrigin, _rayDirection, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, layerMask)) return false;
        _rayCollect = false;
        if (!CastTree(maxDistance, out var proxy, out var normal, out float lambda) || proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape);
        if (c is null) return false;
        hit = MakeHit(c, shape, lambda, normal);
        return true;
    }

    /// <summary>Every collider on the ray (the nearest hit of each), nearest first, into <see cref="_rayHits"/>.</summary>
    private List<RaycastHit> CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        // Cleared before the ray is checked, so a rejected ray yields an empty list, not the
        // previous query's hits. The list returned is the shared one: callers copy from it before
        // the next query.
        _rayHits.Clear();
        if (!PrepareRay(origin, direction, maxDistance, layerMask)) return _rayHits;
        _rayCollect = true;
        try { CastTree(maxDistance, out _, out _, out _); }
        finally { _rayCollect = false; }
        _rayHits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return _rayHits;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        CollectAll(origin, direction, maxDistance, layerMask).ToArray();

    /// <summary>
    /// When the array is too short the nearest hits win: 5 hits into 3 slots stores the first 3 and
    /// returns 3. Slots past the returned count keep their old contents.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask)
    {
        var hits = CollectAll(origin, direction, maxDistance, layerMask);
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    /// <summary>
    /// Neither layers nor queriesHitTriggers matter here, as RayPre is not involved.
    /// </summary>
    public bool RaycastCollider(Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!PrepareRay(ray.origin, ray.direction, maxDistance, ~0) || !c.InWorld) return false;
        float best = maxDistance;
        bool found = false;
        var shapes = c.Shapes;
        for (int i = 0; i < shapes.Length; i++)
        {
            if (!shapes[i].RayCast(in _rayOrigin, in _rayDirection, out JVector normal, out float lambda)) continue;
            if (lambda <= 0f && normal.LengthSquared() == 0f) continue;
            // The limit is inclusive for the first hit only; later ones must be strictly nearer.
            // With maxDistance 5, a hit at 5 is taken, a second at 5 is ignored and one at 3
            // replaces it.
            if (lambda < best || (!found && lambda <= best))
            {
                best = lambda;
                hit = MakeHit(c, shapes[i], lambda, normal);
                found = true;
            }
        }
        return found;
    }

    /// <summary>How far and in which direction collider A, placed at a pose, must move to stop overlapping collider B at its pose.</summary>
    public bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB,
        out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        var pa = a.GetProto();
        var pb = b.GetProto();
        if (pa is null || pb is null) return false;
        if (pa.Kind == ShapeProto.ShapeKind.Triangles && pb.Kind == ShapeProto.ShapeKind.Triangles)
        {
            Log.Warning($"Physics.ComputePenetration: two mesh colliders ('{a.name}', '{b.name}') cannot be tested against each other");
            return false;
        }
        if (pa.Kind == ShapeProto.ShapeKind.Triangles)
        {
            // Swapping the arguments leaves only B to be a mesh below. It recurses once at most,
            // since two meshes were refused above. The result then moves B, so it is reversed to
            // move A.
            if (!ComputePenetration(b, positionB, rotationB, a, positionA, rotationA, out direction, out distance)) return false;
            direction = -direction;
            return true;
        }
        rotationA = Quaternion.Normalize(rotationA);
        rotationB = Quaternion.Normalize(rotationB);
        JQuaternion qa = rotationA, qb = rotationB;
        // Shapes are placed at their Com offset, turned with the collider: Com (1, 0, 0) at
        // position (5, 0, 0) gives (6, 0, 0) unrotated and (4, 0, 0) after a half turn about Y.
        JVector posA = positionA + Vector3.Transform(pa.Com, rotationA);
        JVector posB = positionB + Vector3.Transform(pb.Com, rotationB);
        var shapeA = pa.Shape!;
        float bestDepth = 0f;
        JVector bestNormal = JVector.Zero;
        if (pb.Kind == ShapeProto.ShapeKind.Triangles)
        {
            var tris = pb.QueryTriangles;
            for (int i = 0; i < tris.Length; i++)
            {
                var tri = tris[i];
                // The deepest triangle alone decides: depths 0.1 and 0.3 give 0.3, not their sum.
                // Starting from 0 also drops results that report a gap or bare touch.
                if (NarrowPhase.Collision(shapeA, tri, in qa, in qb, in posA, in posB, out _, out _, out JVector n, out float pen) && pen > bestDepth)
                {
                    bestDepth = pen;
                    bestNormal = n;
                }
            }
        }
        else
        {
            var shapeB = pb.Shape!;
            if (NarrowPhase.Collision(shapeA, shapeB, in qa, in qb, in posA, in posB, out _, out _, out JVector n, out float pen) && pen > 0f)
            {
                bestDepth = pen;
                bestNormal = n;
            }
        }
        if (!(bestDepth > 0f)) return false;
        Vector3 nv = bestNormal;
        float len = nv.Length();
        if (!(len > 0f)) return false;
        // The normal points from A towards B: A leaves the overlap by moving against it.
        direction = -nv / len;
        distance = bestDepth;
        return true;
    }
}
