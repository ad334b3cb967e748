using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Chiselwork.Engine;

/// <summary>
/// Object-to-JSON for plain holder objects: their public fields (no properties), e.g.
/// <c>{"savedList":["a","b"]}</c> for a holder with a public list field <c>savedList</c>.
/// </summary>
public static class JsonObjects
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 64,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider;
            if (member is PropertyInfo) info.Properties.RemoveAt(i);
            else if (member is FieldInfo f && (f.IsStatic || f.IsDefined(typeof(NonSerializedAttribute)))) info.Properties.RemoveAt(i);
        }
    }

    /// <summary>The JSON text of a holder's public fields; "{}" for null.</summary>
    public static string ToJson(object? holder) =>
        holder is null ? "{}" : JsonSerializer.Serialize(holder, holder.GetType(), Options);

    /// <summary>A new holder read from JSON text, or null (logged) when the text does not fit.</summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"JsonObjects: cannot read a {typeof(T).Name} from JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Like <see cref="FromJson{T}"/> but never null: a new T when the text does not fit.</summary>
    public static T FromJsonOrNew<T>(string? json) where T : class, new() => FromJson<T>(json) ?? new T();
}
