namespace ZVCore.Extensions;

/// <summary>In-place operations on lists and arrays.</summary>
public static class ListExtensions
{
    /// <summary>
    /// Shuffles in place with the shared generator. Each entry is swapped with one strictly before
    /// it, so no entry keeps its place; a list of fewer than two entries is left as it is.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        if (list is null) return;
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int k = GameRandom.Range(0, i);
            (list[k], list[i]) = (list[i], list[k]);
        }
    }
}
