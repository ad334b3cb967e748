namespace Chiselwork.Engine;

internal sealed class GameRandomState
{
    // xoshiro128** state
    public uint S0, S1, S2, S3;

    public GameRandomState() => Seed(Environment.TickCount);

    public void Seed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        uint Next()
        {
            z += 0x9E3779B97F4A7C15UL;
            ulong r = z;
            r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
            r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
            return (uint)(r ^ (r >> 31));
        }
        S0 = Next(); S1 = Next(); S2 = Next(); S3 = Next();
        if ((S0 | S1 | S2 | S3) == 0) S0 = 1;
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(S1 * 5, 7) * 9;
        uint t = S1 << 9;
        S2 ^= S0; S3 ^= S1; S1 ^= S2; S0 ^= S3;
        S2 ^= t;
        S3 = BitOperations.RotateLeft(S3, 11);
        return result;
    }
}

/// <summary>The one shared, seedable pseudo-random generator of the game.</summary>
public static class GameRandom
{
    private static GameRandomState S => Runtime.Current.Random;

    /// <summary>Restarts the sequence from a seed: the same seed gives the same numbers.</summary>
    public static void InitState(int seed) => S.Seed(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (S.NextUInt() >> 8) / 16777215f;

    /// <summary>An int in [min, max) (min when max &lt;= min).</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(((ulong)S.NextUInt() * span) >> 32);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A rotation drawn uniformly over all orientations.</summary>
    public static Quaternion RotationUniform
    {
        get
        {
            float u1 = Value, u2 = Value * MathF.PI * 2f, u3 = Value * MathF.PI * 2f;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }

    /// <summary>A point inside the unit sphere, uniformly.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>A point on the unit sphere, uniformly.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
