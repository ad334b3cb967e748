namespace Chiselwork.Game.Content;

/// <summary>
/// Which of the authored levels a player has finished, worked out from the saved level index alone.
/// Levels are played in order from the first, so a saved index L means levels 0 to L - 1 are done;
/// past the authored ones every level is a repeat of one of the last few authored levels, which by
/// then are all finished, so repeats add to a count of their own and never unlock anything.
/// </summary>
public sealed class GalleryProgress
{
    /// <summary>How many authored levels there are.</summary>
    public int AuthoredCount { get; }
    /// <summary>How many different authored levels have been finished.</summary>
    public int FinishedCount { get; }
    /// <summary>How many levels were finished past the authored ones (each a repeat of one of them).</summary>
    public int RepeatsDone { get; }

    public GalleryProgress(int savedLevelIndex, int authoredCount)
    {
        if (authoredCount < 0) throw new ArgumentOutOfRangeException(nameof(authoredCount), $"{authoredCount} authored levels");
        AuthoredCount = authoredCount;
        // A damaged save could hold a negative index: no level is finished then.
        int done = Math.Max(0, savedLevelIndex);
        FinishedCount = Math.Min(done, authoredCount);
        RepeatsDone = done - FinishedCount;
    }

    /// <summary>Progress for a saved level index over the game's authored levels.</summary>
    public static GalleryProgress ForSavedLevel(int savedLevelIndex) => new(savedLevelIndex, LevelCatalog.LEVELS.Count);

    /// <summary>Whether the authored level at an index (0-based, in play order) has been finished.</summary>
    public bool IsFinished(int authoredIndex) => authoredIndex >= 0 && authoredIndex < FinishedCount;

    /// <summary>The count the gallery shows: "7 / 12", and past the authored levels the repeats too.</summary>
    public string CountText => RepeatsDone switch
    {
        0 => $"{FinishedCount} / {AuthoredCount}",
        1 => $"{FinishedCount} / {AuthoredCount}  +1 repeat",
        _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FinishedCount} / {AuthoredCount}  +{RepeatsDone:N0} repeats"),
    };
}
