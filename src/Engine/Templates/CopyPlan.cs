/*
 * Builds and caches, per type, the means to create a blank instance and fill it from another. For
 * returns the plan, Factory makes the blank, and Copy runs the compiled delegate and then a
 * reflection loop over the fields it cannot write. Both routes use NeedsContext to choose between
 * plain assignment and CloneContext.CloneValue, which may call back into For and Copy for nested
 * structs and records.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Chiselwork.Engine;

// How to copy the fields of one type, built once per type and cached: plain values are copied by a
// compiled delegate; references go through the clone context (remapped, shared or deep-copied).
internal sealed class CopyPlan
{
    /// <summary>
    /// Keyed by type alone, so the stopAt of the first call for a type is fixed into its plan;
    /// callers must agree on it.
    /// </summary>
    private static readonly Dictionary<Type, CopyPlan> Cache = new();
    private static readonly Dictionary<Type, bool> RefCache = new();
    private static readonly MethodInfo CloneValueMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.CloneValue))!;

    public readonly Func<object>? Factory;
    private readonly Action<object, object, CloneContext> _copy;
    private readonly FieldInfo[] _slowFields;

    private CopyPlan(Type type, Type stopAt)
    {
        Factory = MakeFactory(type);
        var fast = new List<FieldInfo>();
        var slow = new List<FieldInfo>();
        // Climbs the base classes one at a time with DeclaredOnly, because reflection on a derived
        // type does not return its bases' private fields.
        for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            // State held by these engine base types is left out of the plan; Cloner transfers what
            // it needs from them itself.
            if (t == typeof(Transform) || t == typeof(Behaviour) || t == typeof(Component) || t == typeof(EngineObject)) break;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotClonedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // delegates and events are not copied
                // Compiled assignments cannot write readonly fields, and for a struct they would
                // change an unboxed local and leave the box in dst untouched. FieldInfo.SetValue
                // handles both, so a struct's plan has only slow fields and an empty delegate.
                if (f.IsInitOnly || f.DeclaringType!.IsValueType) slow.Add(f); else fast.Add(f);
            }
        }
        _slowFields = slow.ToArray();
        _copy = Compile(type, fast);
    }

    public static CopyPlan For(Type type, Type stopAt)
    {
        // Building a plan takes the RefCache lock inside this one; NeedsContext never takes Cache,
        // which keeps the lock order one-way.
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var plan))
            {
                plan = new CopyPlan(type, stopAt);
                Cache[type] = plan;
            }
            return plan;
        }
    }

    public void Copy(object src, object dst, CloneContext ctx)
    {
        _copy(src, dst, ctx);
        for (int i = 0; i < _slowFields.Length; i++)
        {
            var f = _slowFields[i];
            var v = f.GetValue(src);
            f.SetValue(dst, NeedsContext(f.FieldType) ? ctx.CloneValue(v) : v);
        }
    }

    private static Func<object>? MakeFactory(Type type)
    {
        // Callers get no factory for abstract types or structs; CloneValue allocates the boxed
        // struct itself.
        if (type.IsAbstract || type.IsValueType) return null;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor the blank is zeroed memory: no constructor or field
        // initializer runs, so fields the plan skips stay at their defaults.
        if (ctor is null) return () => RuntimeHelpers.GetUninitializedObject(type);
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }

    private static Action<object, object, CloneContext> Compile(Type type, List<FieldInfo> fields)
    {
        if (fields.Count == 0) return static (_, _, _) => { };
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in fields)
        {
            Expression value = Expression.Field(s, f);
            if (NeedsContext(f.FieldType))
            {
                value = Expression.Convert(
                    Expression.Call(ctx, CloneValueMethod, Expression.Convert(value, typeof(object))), f.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        return Expression.Lambda<Action<object, object, CloneContext>>(Expression.Block(new[] { s, d }, body), src, dst, ctx).Compile();
    }

    // True when a value of this type may hold references that cloning must remap or copy.
    public static bool NeedsContext(Type t)
    {
        if (t == typeof(string)) return false;
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum) return false;
        lock (RefCache)
        {
            if (RefCache.TryGetValue(t, out var r)) return r;
            // A walk that meets this type again reads false instead of recursing forever; the real
            // answer replaces it below. A struct of three floats ends as false and is assigned
            // whole, while one holding an int and a list ends as true.
            RefCache[t] = false; // guards recursion
            bool any = false;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (NeedsContext(f.FieldType)) { any = true; break; }
            RefCache[t] = any;
            return any;
        }
    }
}
