namespace Chiselwork.Desktop.UI;

/// <summary>
/// Tells the player, once, in the window, when progress stopped reaching the disk (a full disk, a
/// read-only folder, a refused write): "progress cannot be saved: " and the reason, over the game
/// for a few seconds. Later failures say nothing more; the log and the exit status have them all.
/// </summary>
internal sealed class SaveProblemNotice
{
    public const string Prefix = "progress cannot be saved: ";
    /// <summary>How long the notice stays up.</summary>
    public const double ShowSeconds = 10;

    private readonly NoticeBox _box = new();
    private bool _told;
    private double _until;

    /// <summary>True once the notice was given.</summary>
    public bool Told => _told;

    /// <summary>Looks at the settings store's last save; <paramref name="now"/> is the window's clock in seconds.</summary>
    public void Update(double now)
    {
        if (_told || SettingsStore.LastSaveProblem is not string problem) return;
        _told = true;
        _box.Text = Prefix + problem;
        _until = now + ShowSeconds;
        Log.Warning($"Told the player: {_box.Text}");
    }

    public void Draw(GlyphFont font, int width, int height, double now)
    {
        if (!_told || now >= _until) return;
        float size = MathF.Max(14f, MathF.Min(width, height) / 28f);
        _box.Draw(font, width, size, size);
    }
}
