using System.Runtime.CompilerServices;

namespace Chiselwork.Engine;

/// <summary>
/// One Instantiate call's map from original objects to their copies. References into the copied
/// tree are remapped; assets and outside objects are shared; lists, arrays and [Serializable]
/// records are copied deeply.
/// </summary>
public sealed class CloneContext
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="value"/> as this clone sees it.</summary>
    public object? CloneValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return Map.TryGetValue(eo, out var copy) ? copy : eo;
            case Asset: return value;
            case Delegate: return null;
            case Type: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (Map.TryGetValue(value, out var done)) return done;

        if (value is Array arr)
        {
            var elem = type.GetElementType()!;
            var copyArr = (Array)arr.Clone();
            if (CopyPlan.NeedsContext(elem))
            {
                Map[value] = copyArr;
                for (int i = 0; i < arr.Length; i++) copyArr.SetValue(CloneValue(arr.GetValue(i)), i);
            }
            return copyArr;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)value;
                var dst = (IList)Activator.CreateInstance(type, src.Count)!;
                Map[value] = dst;
                bool deep = CopyPlan.NeedsContext(type.GetGenericArguments()[0]);
                for (int i = 0; i < src.Count; i++) dst.Add(deep ? CloneValue(src[i]) : src[i]);
                return dst;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)value;
                var dst = (IDictionary)Activator.CreateInstance(type)!;
                Map[value] = dst;
                foreach (DictionaryEntry e in src) dst[e.Key] = CloneValue(e.Value);
                return dst;
            }
            if (def == typeof(HashSet<>))
            {
                var dst = Activator.CreateInstance(type, value)!;
                Map[value] = dst;
                return dst;
            }
        }
        if (type.IsValueType)
        {
            // A struct holding references: copy it field by field.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyPlan.For(type, typeof(object)).Copy(value, boxed, this);
            return boxed;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            var plan = CopyPlan.For(type, typeof(object));
            var copyObj = plan.Factory!();
            Map[value] = copyObj;
            plan.Copy(value, copyObj, this);
            return copyObj;
        }
        return value; // outside objects and services stay shared
    }
}
