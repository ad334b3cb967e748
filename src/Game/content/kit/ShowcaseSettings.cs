namespace Chiselwork.Game.Content;

// The kit showcase plays with money, gems, upgrade levels, experience, scores and the away time
// stamp, all of which the kit keeps in the settings store. It runs on a store of its own in memory,
// so that starting it leaves the player's saved settings exactly as they were.
internal static class ShowcaseSettings
{
    private static MemorySettingsBackend? s_store;

    /// <summary>Switches the settings store to the showcase's own for the rest of the run.</summary>
    public static void UseOwnStore()
    {
        if (s_store is not null && ReferenceEquals(SettingsStore.Backend, s_store)) return;
        // Anything of the player's not yet written is written before their store is set aside.
        if (SettingsStore.IsDirty && !SettingsStore.Save())
            Log.Error("Kit showcase: the player's settings could not be saved before switching to the showcase's own store");
        s_store = new MemorySettingsBackend();
        SettingsStore.Use(s_store);
        Log.Info("Kit showcase: values are kept in a store of its own, in memory; the player's settings are not touched");
    }
}
