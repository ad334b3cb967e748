// TEMPORARY stand-ins for engine pieces other helpers are building; deleted as the real ones land.
namespace Chiselwork.Engine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

public sealed class Body : Behaviour
{
    public bool isKinematic;
    public float mass = 1f;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool useGravity = true;
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    /// <summary>
    /// An impulse changes velocity at once by f / mass, so (0, 10, 0) on a mass of 2 adds (0, 5,
    /// 0); the other modes leave velocity as it is.
    /// </summary>
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force) { if (mode == ForceMode.Impulse) velocity += f / mass; }
    public void MoveRotation(Quaternion q) => transform.rotation = q;
    public void MovePosition(Vector3 p) => transform.position = p;
}
public sealed class BoxCollider : Collider { public Vector3 center; public Vector3 size = Vector3.One; }
public sealed class SphereCollider : Collider { public Vector3 center; public float radius = 0.5f; }
public sealed class ConvexCollider : Collider { public Mesh? mesh; }
public sealed class MeshCollider : Collider { public Mesh? sharedMesh; }
public struct RaycastHit { public Vector3 point; public Vector3 normal; public float distance; public Collider collider; public Transform transform; }
public static class Physics
{
    /// <summary>
    /// Reports a miss and leaves hit at its default, whose collider and transform are null, so read
    /// hit only after a true result.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 dir, out RaycastHit hit, float maxDistance, int layerMask) { hit = default; return false; }
}
public static class Layers
{
    private static readonly Dictionary<string, int> s_layers = new() { ["Default"] = 0 };
    /// <summary>
    /// Gives -1 for a name that was never defined; GetMask relies on the negative value to leave
    /// such names out.
    /// </summary>
    public static int NameToLayer(string name) => s_layers.TryGetValue(name, out var l) ? l : -1;
    /// <summary>
    /// Assigns through the indexer, so defining a name again moves it to the new layer instead of
    /// throwing.
    /// </summary>
    public static void Define(int layer, string name) => s_layers[name] = layer;
}
/// <summary>
/// Sets bit l for each known name: "Default" (0) gives 1, a name defined as layer 3 gives 8, and
/// both together give 9. Repeated names change nothing, since the bits are ORed.
/// </summary>
public static class LayerMask { public static int GetMask(params string[] names) { int m = 0; foreach (var n in names) { int l = Layers.NameToLayer(n); if (l >= 0) m |= 1 << l; } return m; } }

public sealed class ActionList
{
    private readonly List<Action> _list = new();
    public void AddListener(Action a) => _list.Add(a);
    /// <summary>
    /// Listeners run in the order they were added, twice if added twice. A listener must not add to
    /// this same list while it runs, because changing a List during foreach throws.
    /// </summary>
    public void Invoke() { foreach (var a in _list) a(); }
}
public sealed class Canvas : Behaviour { public int sortingOrder; }
public sealed class CanvasScaler : Behaviour { public Vector2 referenceResolution = new(1080, 1920); }
public abstract class Graphic : Behaviour { public Color color = Color.white; public bool raycastTarget = true; }
public sealed class Image : Graphic
{
    private float _fill = 1f;
    public float fillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
}
public sealed class Text : Graphic { public string text = ""; public int fontSize = 14; }
public sealed class Button : Behaviour { public bool interactable = true; public ActionList onClick = new(); }

public sealed class AnimationCurve
{
    private readonly List<(float t, float v)> _keys = new();
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) { var c = new AnimationCurve(); c._keys.Add((t0, v0)); c._keys.Add((t1, v1)); return c; }
    /// <summary>
    /// Holds the first value before the first key and the last value after the last key, so the
    /// keys must be in rising order of t.
    /// </summary>
    public float Evaluate(float t)
    {
        if (_keys.Count == 0) return 0f;
        if (t <= _keys[0].t) return _keys[0].v;
        var last = _keys[^1];
        if (t >= last.t) return last.v;
        // Both early returns have failed here, so t lies strictly between the two key times and
        // the divisor is above zero.
        float u = (t - _keys[0].t) / (last.t - _keys[0].t);
        // Smoothstep, flat at both ends: u = 0.25 becomes 0.0625 * 2.5 = 0.15625, so a curve from
        // 0 to 10 gives 1.5625 there.
        u = u * u * (3f - 2f * u);
        return _keys[0].v + (last.v - _keys[0].v) * u;
    }
}
