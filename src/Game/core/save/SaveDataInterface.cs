using ZVCore.SaveData;
using ZVCore.Utils;

namespace ZVCore.Interface;

/// <summary>The scene component through which the game adds its own save buckets.</summary>
public abstract class SaveDataInterface : BaseBehaviour, SaveDataManager.IDelegate
{
    public abstract void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
}
