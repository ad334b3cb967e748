namespace Chiselwork.Desktop.Rendering;

/// <summary>A rectangle of shadow-map texels, from (X0, Y0) up to but not including (X1, Y1).</summary>
public readonly record struct ShadowMapArea(int X0, int Y0, int X1, int Y1)
{
    public static readonly ShadowMapArea None = new(0, 0, 0, 0);
    public static readonly ShadowMapArea Whole = new(0, 0, ShadowMap.Size, ShadowMap.Size);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public long Texels => IsEmpty ? 0 : (long)Width * Height;

    public ShadowMapArea Union(in ShadowMapArea o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        return new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    public bool Overlaps(in ShadowMapArea o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>
    /// The texels a light-space box covers in a map spanning <paramref name="boxMin"/>..<paramref name="boxMax"/>
    /// sideways, grown by <paramref name="pad"/> texels so that rasterization at its edges stays inside.
    /// </summary>
    public static ShadowMapArea Of(Vector3 lo, Vector3 hi, Vector3 boxMin, Vector3 boxMax, int pad = 2)
    {
        if (lo.X > hi.X) return None;
        float sx = ShadowMap.Size / MathF.Max(boxMax.X - boxMin.X, 1e-6f);
        float sy = ShadowMap.Size / MathF.Max(boxMax.Y - boxMin.Y, 1e-6f);
        int x0 = (int)MathF.Floor((lo.X - boxMin.X) * sx) - pad, x1 = (int)MathF.Ceiling((hi.X - boxMin.X) * sx) + pad;
        int y0 = (int)MathF.Floor((lo.Y - boxMin.Y) * sy) - pad, y1 = (int)MathF.Ceiling((hi.Y - boxMin.Y) * sy) + pad;
        var area = new ShadowMapArea(Math.Clamp(x0, 0, ShadowMap.Size), Math.Clamp(y0, 0, ShadowMap.Size),
            Math.Clamp(x1, 0, ShadowMap.Size), Math.Clamp(y1, 0, ShadowMap.Size));
        return area.IsEmpty ? None : area;
    }
}
