/*
 * Reflects over a behaviour type and keeps the answer as flags in a cache keyed by that type. Of
 * looks there first and fills a miss through Overrides, all under one lock because Dictionary does
 * not support concurrent writes. Callers asking for the same type share one instance, so its
 * writable fields must be left alone.
 */
using System.Reflection;

namespace Chiselwork.Engine;

// Which frame callbacks a behaviour type actually overrides, found once per type so that the
// frame loop only calls what does something.
internal sealed class BehaviourTraits
{
    private static readonly Dictionary<Type, BehaviourTraits> Cache = new();

    public bool Update, FixedUpdate, LateUpdate, Pause, Focus, Quit, Physics;

    public static BehaviourTraits Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var t)) return t;
            t = new BehaviourTraits
            {
                Update = Overrides(type, "Update"),
                FixedUpdate = Overrides(type, "FixedUpdate"),
                LateUpdate = Overrides(type, "LateUpdate"),
                Pause = Overrides(type, "OnApplicationPause", typeof(bool)),
                Focus = Overrides(type, "OnApplicationFocus", typeof(bool)),
                Quit = Overrides(type, "OnApplicationQuit"),
            };
            // One flag covers all six trigger and collision callbacks; overriding any one sets it.
            t.Physics = Overrides(type, "OnTriggerEnter", typeof(Collider)) || Overrides(type, "OnTriggerStay", typeof(Collider))
                || Overrides(type, "OnTriggerExit", typeof(Collider)) || Overrides(type, "OnCollisionEnter", typeof(Collision))
                || Overrides(type, "OnCollisionStay", typeof(Collision)) || Overrides(type, "OnCollisionExit", typeof(Collision));
            Cache[type] = t;
            return t;
        }
    }

    /// <summary>
    /// An override inherited from an intermediate base class counts too. A name or parameter list
    /// that matches nothing yields false without an error.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
