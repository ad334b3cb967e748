namespace Chiselwork.Game.Content;

/// <summary>
/// The generators' own seeded random sequence (splitmix64), independent of the game's shared
/// generator so that content never changes with play.
/// </summary>
public struct ContentRandom(ulong seed)
{
    private ulong m_state = seed;

    public ulong NextULong()
    {
        ulong z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An int in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>A value in [-1, 1), for symmetric noise.</summary>
    public float Signed() => Value() * 2f - 1f;
}
