namespace ZVGameplay;

/// <summary>What the resources counter reads of the resources service: an amount by id and the change event (id, new amount).</summary>
public interface IResourceSource
{
    long GetResource(string resourceId);
    event Action<string, long> ResourceValueChanged;
}
