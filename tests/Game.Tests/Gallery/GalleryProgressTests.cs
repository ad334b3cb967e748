/*
 * Checks what GalleryProgress derives from a saved level index: the counts, their text and the
 * flag for each statue.
 */
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Gallery;

/// <summary>Which statues a save has finished, from its level index alone.</summary>
public class GalleryProgressTests
{
    /// <summary>
    /// Up to 12 the index is the finished count, and the excess becomes repeats: 1012 gives 12 and
    /// 1,000. A negative index counts as 0. The first string only labels the case.
    /// </summary>
    [Theory]
    [InlineData("fresh install", 0, 0, 0, "0 / 12")]
    [InlineData("first level done", 1, 1, 0, "1 / 12")]
    [InlineData("five levels done", 5, 5, 0, "5 / 12")]
    [InlineData("every authored level done", 12, 12, 0, "12 / 12")]
    [InlineData("one repeat done", 13, 12, 1, "12 / 12  +1 repeat")]
    [InlineData("far past the authored levels", 1012, 12, 1000, "12 / 12  +1,000 repeats")]
    [InlineData("a damaged negative index", -4, 0, 0, "0 / 12")]
    public void Finished_statues_follow_from_the_saved_level_index(string _, int saved, int finished, int repeats, string count)
    {
        var progress = GalleryProgress.ForSavedLevel(saved);
        Assert.Equal(12, progress.AuthoredCount);
        Assert.Equal(finished, progress.FinishedCount);
        Assert.Equal(repeats, progress.RepeatsDone);
        Assert.Equal(count, progress.CountText);
        // Statues finish in order: with 5 saved, 0 to 4 are finished and 5 to 11 are not.
        for (int i = 0; i < 12; i++) Assert.Equal(i < finished, progress.IsFinished(i));
    }
}
