using Chiselwork.Engine;
using ZVCore.SaveData;

namespace Chiselwork.Game.Tests.Save;

/// <summary>A save store over an in-memory settings backend that survives "restarts" (new hosts).</summary>
public abstract class SaveStoreTestBase : IDisposable
{
    protected readonly MemorySettingsBackend Backend = new();
    protected EngineHost Host;
    protected SaveDataManager Store;

    protected SaveStoreTestBase()
    {
        Host = TestHost.Create(Backend);
        Store = NewStore();
    }

    protected static SaveDataManager NewStore()
    {
        var store = new SaveDataManager();
        store.Initialise(new GameBuckets());
        return store;
    }

    /// <summary>Pauses (which writes and flushes), then starts a new host and store on the same storage.</summary>
    protected void Restart()
    {
        Store.DoOnApplicationPause(true);
        Host.Dispose();
        Host = TestHost.Create(Backend);
        Store = NewStore();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>The game's buckets without a scene component.</summary>
    protected sealed class GameBuckets : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
        {
            bucketsToAdd.Add(new BucketGameplaySubmodule());
            bucketsToAdd.Add(new BucketGameplay());
        }
    }
}
