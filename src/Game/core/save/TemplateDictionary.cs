namespace ZVCore.SaveData;

/// <summary>The holder whose JSON text stores a dictionary as two parallel lists, "key" and "value".</summary>
[Serializable]
public class TemplateDictionary<K, V>
{
    public List<K>? key;
    public List<V>? value;
}
