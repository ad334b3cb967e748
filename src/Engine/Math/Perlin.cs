/*
 * Hashes the eight corners of the unit cell around a point through a shuffled table, takes a
 * gradient value at each and blends them along x, y and z. The table is built once, and 2D noise
 * is a slice of the 3D noise.
 */
namespace Chiselwork.Engine;

/// <summary>Classic 2D and 3D gradient noise with a fixed permutation (deterministic everywhere).</summary>
public static class Perlin
{
    private static readonly int[] P = BuildPermutation();

    private static int[] BuildPermutation()
    {
        var p = new int[512];
        var basePerm = new int[256];
        for (int i = 0; i < 256; i++) basePerm[i] = i;
        // The seed must not be zero, or the xorshift steps would yield zero for ever. Changing it
        // or the shuffle order changes the noise pattern.
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }
        // The second copy lets lookups such as P[a + 1] reach index 511 without wrapping.
        for (int i = 0; i < 512; i++) p[i] = basePerm[i & 255];
        return p;
    }

    /// <summary>
    /// Has zero first and second derivatives at 0 and 1, so neighbouring cells join smoothly.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y, float z)
    {
        // Four hash bits choose a signed sum of two coordinates; 12, for example, gives y + x.
        int h = hash & 15;
        float u = h < 8 ? x : y;
        float v = h < 4 ? y : (h == 12 || h == 14 ? x : z);
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }

    /// <summary>Noise in about [-1, 1].</summary>
    public static float Noise3(float x, float y, float z)
    {
        // The mask repeats the pattern every 256 units and maps cell -1 to 255. It must run before
        // the next line reduces the coordinates to fractions.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255, zi = (int)MathF.Floor(z) & 255;
        x -= MathF.Floor(x); y -= MathF.Floor(y); z -= MathF.Floor(z);
        float u = Fade(x), v = Fade(y), w = Fade(z);
        int a = P[xi] + yi, aa = P[a] + zi, ab = P[a + 1] + zi;
        int b = P[xi + 1] + yi, ba = P[b] + zi, bb = P[b + 1] + zi;
        return Lerp(
            Lerp(Lerp(Grad(P[aa], x, y, z), Grad(P[ba], x - 1, y, z), u),
                 Lerp(Grad(P[ab], x, y - 1, z), Grad(P[bb], x - 1, y - 1, z), u), v),
            Lerp(Lerp(Grad(P[aa + 1], x, y, z - 1), Grad(P[ba + 1], x - 1, y, z - 1), u),
                 Lerp(Grad(P[ab + 1], x, y - 1, z - 1), Grad(P[bb + 1], x - 1, y - 1, z - 1), u), v), w);
    }

    /// <summary>
    /// At z = 0.5 the fade weight is 0.5, so both z layers count equally.
    /// </summary>
    public static float Noise2(float x, float y) => Noise3(x, y, 0.5f);
}
