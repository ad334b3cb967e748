using ZVCore.Interface;
using ZVCore.SaveData;

/// <summary>The game's buckets: the gameplay submodule's, then the game's own.</summary>
public class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketGameplaySubmodule());
        bucketsToAdd.Add(new BucketGameplay());
    }
}
