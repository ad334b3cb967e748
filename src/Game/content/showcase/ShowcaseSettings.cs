namespace Chiselwork.Game.Content;

// A showcase starts the framework and plays with what it keeps in the settings store: the kit's
// money, gems, upgrade levels, experience, scores and away time stamp, the usage statistics, the
// sound and haptics switches. It runs on a store of its own in memory, so that starting it leaves
// the player's saved settings exactly as they were.
internal static class ShowcaseSettings
{
    private static MemorySettingsBackend? s_store;

    /// <summary>Switches the settings store to the showcases' own for the rest of the run.</summary>
    public static void UseOwnStore(string showcase)
    {
        if (s_store is not null && ReferenceEquals(SettingsStore.Backend, s_store)) return;
        // Anything of the player's not yet written is written before their store is set aside.
        if (SettingsStore.IsDirty && !SettingsStore.Save())
            Log.Error($"{showcase} showcase: the player's settings could not be saved before switching to the showcase's own store");
        s_store = new MemorySettingsBackend();
        SettingsStore.Use(s_store);
        Log.Info($"{showcase} showcase: values are kept in a store of its own, in memory; the player's settings are not touched");
    }
}
