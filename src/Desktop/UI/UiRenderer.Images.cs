/*
 * Draws one UI image as batched quads through raylib's low-level layer. DrawImage settles colour
 * and placement, then picks a path: a partial fill, a solid shape, a nine-slice or a plain
 * textured quad. Shapes are worked out in coordinates from 0 to 1 across the image's rectangle,
 * and Place turns them into screen positions only when vertices are sent. The buffers _fill and
 * _outline are reused from image to image, so an outline must be built right before SolidOutline
 * draws it.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Chiselwork.Desktop.UI;

public sealed partial class UiRenderer
{
    private void DrawImage(Image image)
    {
        var color = image.drawColor;
        if (color.a <= 0f) return;
        image.GetScreenPlacement(out var rect, out var pivot, out float rotation);
        // Besides skipping invisible work, this guards later divisions by the rectangle's width
        // and height.
        if (rect.width <= 0f || rect.height <= 0f) return;
        var sprite = image.sprite;
        // Must come before the placement is made, so that everything below uses the fitted
        // rectangle.
        if (image.preserveAspect && sprite is not null) rect = FitAspect(rect, sprite.rect.width / sprite.rect.height);
        var pl = new Placement(rect, pivot, rotation);
        var c = ToRl(color);

        if (image.type == Image.Type.Filled)
        {
            // The points land in the shared buffer and n says how many are valid; fewer than three
            // enclose no area.
            int n = image.GetFillShape(_fill);
            if (n < 3) return;
            // A straight fill of a bordered sprite (a rounded bar) keeps its corners: sliced, then cut.
            if (sprite is not null && sprite.hasBorder && image.fillMethod is Image.FillMethod.Horizontal or Image.FillMethod.Vertical)
            {
                // Relies on a straight fill having its lowest corner at index 1 and the opposite
                // one at index 3. A 62% fill from the left shows x from 0 to 0.62.
                var shown = Rect.MinMax(_fill[1].X, _fill[1].Y, _fill[3].X, _fill[3].Y);
                Sliced(pl, sprite, image.screenScale, c, shown);
            }
            else TexturedFan(pl, sprite, _fill.AsSpan(0, n), c);
            return;
        }
        switch (sprite?.shape)
        {
            // A missing sprite is drawn as a plain rectangle, so the cases below can rely on
            // having one.
            case null or SpriteShape.Rectangle:
                SolidQuad(pl, c);
                break;
            case SpriteShape.Circle:
                BuildEllipse(pl);
                SolidOutline(pl, c);
                break;
            case SpriteShape.Star:
                BuildStar(sprite.starPoints, sprite.starInnerRatio);
                SolidOutline(pl, c);
                break;
            case SpriteShape.RoundedRectangle:
                // Converts the radius to screen pixels: 32 at 100 pixels per unit and a screen
                // scale of 0.5 gives 16.
                float radius = sprite.cornerRadius * (100f / sprite.pixelsPerUnit) * image.screenScale;
                BuildRoundedRect(rect, radius);
                SolidOutline(pl, c);
                break;
            default:
                // The whole unit rectangle is passed as the visible part, so nothing is cut off.
                if (image.type == Image.Type.Sliced && sprite.hasBorder) Sliced(pl, sprite, image.screenScale, c, new Rect(0, 0, 1, 1));
                else TexturedQuad(pl, sprite, c);
                break;
        }
    }

    /// <summary>
    /// Returns the largest rectangle of the given aspect inside r, centred: 200 by 100 with aspect
    /// 1 becomes 100 by 100, moved 50 to the right.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        // Written as a negation so that NaN, from a sprite of zero width and height, is caught
        // along with zero and negative values.
        if (!(aspect > 0f)) return r;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
    }

    private void SolidQuad(in Placement pl, RlColor c)
    {
        // raylib's default texture is a single white texel, so the vertex colour comes out
        // unchanged and one texture coordinate serves all corners.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(Place(pl, new Vector2(0, 0)), Vector2.Zero, c); Vertex(Place(pl, new Vector2(1, 0)), Vector2.Zero, c);
        Vertex(Place(pl, new Vector2(1, 1)), Vector2.Zero, c); Vertex(Place(pl, new Vector2(0, 1)), Vector2.Zero, c);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A fan from the middle over the outline in <see cref="_outline"/> (normalised to the rectangle).</summary>
    private void SolidOutline(in Placement pl, RlColor c)
    {
        if (_outline.Count < 3) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var centre = Place(pl, new Vector2(0.5f, 0.5f));
        // Starting from the last point closes the outline without storing its first point twice.
        var prev = Place(pl, _outline[^1]);
        for (int i = 0; i < _outline.Count; i++)
        {
            // Flushes the batch if four more vertices would not fit, so it has to run before a
            // quad's first vertex, not in the middle of one.
            Rlgl.CheckRenderBatchLimit(4);
            var p = Place(pl, _outline[i]);
            // Quad mode takes vertices in fours, so each triangle repeats its last corner. The fan
            // suits only outlines whose whole edge is visible from the middle, as with these three
            // shapes.
            Vertex(centre, Vector2.Zero, c); Vertex(prev, Vector2.Zero, c); Vertex(p, Vector2.Zero, c); Vertex(p, Vector2.Zero, c);
            prev = p;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void BuildEllipse(in Placement pl)
    {
        _outline.Clear();
        // Estimates the edge length from the mean diameter and allows about 5 pixels per segment:
        // 170 by 170 gives 534 pixels and 106 segments, while a 30 pixel circle is raised to 24.
        float perimeter = MathF.PI * (pl.Rect.width + pl.Rect.height) * 0.5f;
        int segments = Math.Clamp((int)(perimeter / 5f), 24, 160);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            _outline.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
    }

    // The same star the sprite's texture shows: first point straight up.
    private void BuildStar(int points, float inner)
    {
        _outline.Clear();
        points = Math.Max(3, points);
        // Outer and inner corners alternate, half a point's angle apart: five points make ten
        // corners, 36 degrees from each other.
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / points;
            float r = (i & 1) == 0 ? 0.5f : 0.5f * inner;
            _outline.Add(new Vector2(0.5f + MathF.Cos(a) * r, 0.5f + MathF.Sin(a) * r));
        }
    }

    private void BuildRoundedRect(Rect rect, float radiusPixels)
    {
        _outline.Clear();
        // Limiting the radius to half the shorter side keeps opposite corners from overlapping.
        float r = Math.Clamp(radiusPixels, 0f, MathF.Min(rect.width, rect.height) * 0.5f);
        // The radius differs per axis once normalised: 40 pixels on 560 by 150 is 0.071 across and
        // 0.267 up, which looks round again on screen.
        float rx = r / rect.width, ry = r / rect.height;
        int steps = Math.Clamp((int)(r / 2f), 3, 16);
        // Arc centres run counter-clockwise from the top right, matching the quarter turn that q
        // adds to the angle. The straight sides arise where one arc's end joins the next one's
        // start.
        Span<Vector2> centres = [new(1 - rx, 1 - ry), new(rx, 1 - ry), new(rx, ry), new(1 - rx, ry)];
        for (int q = 0; q < 4; q++)
            for (int s = 0; s <= steps; s++)
            {
                float a = (q + s / (float)steps) * MathF.PI * 0.5f;
                _outline.Add(centres[q] + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
            }
    }

    private void TexturedQuad(in Placement pl, Sprite sprite, RlColor c)
    {
        var uv = sprite.uvRect;
        Rlgl.SetTexture(_textures.Get(sprite.texture));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Quad(pl, new Rect(0, 0, 1, 1), uv, c);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A fan over normalised points (0 = centre), sampling the sprite at the same spots.</summary>
    private void TexturedFan(in Placement pl, Sprite? sprite, ReadOnlySpan<Vector2> points, RlColor c)
    {
        var uv = sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        Rlgl.SetTexture(sprite is null ? Rlgl.GetTextureIdDefault() : _textures.Get(sprite.texture));
        Rlgl.Begin(DrawMode.Quads);
        var centre = Place(pl, points[0]);
        var centreUv = Uv(uv, points[0]);
        // Unlike SolidOutline this does not close the loop, since a partial fill is open; a full
        // turn needs its first rim point repeated at the end.
        for (int i = 1; i + 1 < points.Length; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            var next = Place(pl, points[i + 1]);
            var nextUv = Uv(uv, points[i + 1]);
            Vertex(centre, centreUv, c);
            Vertex(Place(pl, points[i]), Uv(uv, points[i]), c);
            Vertex(next, nextUv, c);
            Vertex(next, nextUv, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Nine slices: the border keeps its size in canvas units, the middle stretches; only the part inside <paramref name="shown"/> (normalised) is drawn.</summary>
    private void Sliced(in Placement pl, Sprite sprite, float screenScale, RlColor c, Rect shown)
    {
        var b = sprite.border; // left, bottom, right, top in texels
        // Screen pixels per border texel; the position within the sprite's texture plays no part
        // in it.
        float k = 100f / sprite.pixelsPerUnit * screenScale;
        float w = pl.Rect.width, h = pl.Rect.height;
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // Borders wider than the element shrink together.
        float sx = l + r > w ? w / (l + r) : 1f, sy = bo + t > h ? h / (bo + t) : 1f;
        // Each axis shrinks on its own: two 80 pixel borders on a width of 100 are scaled by 0.625
        // to 50 each, leaving no middle column.
        l *= sx; r *= sx; bo *= sy; t *= sy;
        Span<float> xs = [0f, l / w, 1f - r / w, 1f];
        Span<float> ys = [0f, bo / h, 1f - t / h, 1f];
        var uv = sprite.uvRect;
        float tw = sprite.texture.width, th = sprite.texture.height;
        // Texture cuts use the full border even when it was shrunk above, so corners are squeezed
        // rather than cropped.
        Span<float> us = [uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + b.Y / th, uv.yMax - b.W / th, uv.yMax];
        Rlgl.SetTexture(_textures.Get(sprite.texture));
        Rlgl.Begin(DrawMode.Quads);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Skips collapsed slices, which would also make the divisions for du and dv divide
                // by zero.
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                float x0 = MathF.Max(xs[i], shown.xMin), x1 = MathF.Min(xs[i + 1], shown.xMax);
                float y0 = MathF.Max(ys[j], shown.yMin), y1 = MathF.Min(ys[j + 1], shown.yMax);
                if (x1 <= x0 || y1 <= y0) continue;
                float du = (us[i + 1] - us[i]) / (xs[i + 1] - xs[i]), dv = (vs[j + 1] - vs[j]) / (ys[j + 1] - ys[j]);
                // Cuts the texture in step with the shape, so a partial fill reveals the image
                // instead of squashing it. A column from 0.2 to 0.8 with u from 0.25 to 0.75, cut
                // at 0.62, ends at u = 0.6.
                var uvCut = Rect.MinMax(us[i] + du * (x0 - xs[i]), vs[j] + dv * (y0 - ys[j]), us[i] + du * (x1 - xs[i]), vs[j] + dv * (y1 - ys[j]));
                Rlgl.CheckRenderBatchLimit(4);
                Quad(pl, Rect.MinMax(x0, y0, x1, y1), uvCut, c);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(in Placement pl, Rect part, Rect uv, RlColor c)
    {
        // Corners go round the edge, each paired with its own texture corner; all four are placed
        // separately because the image may be rotated.
        var a = Place(pl, part.min); var b = Place(pl, new Vector2(part.xMax, part.yMin));
        var d = Place(pl, part.max); var e = Place(pl, new Vector2(part.xMin, part.yMax));
        var ua = uv.min; var ub = new Vector2(uv.xMax, uv.yMin); var ud = uv.max; var ue = new Vector2(uv.xMin, uv.yMax);
        Vertex(a, ua, c); Vertex(b, ub, c); Vertex(d, ud, c); Vertex(e, ue, c);
    }

    /// <summary>
    /// Maps 0 to 1 across the image onto the sprite's own area of its texture.
    /// </summary>
    private static Vector2 Uv(Rect uv, Vector2 n) => new(uv.x + n.X * uv.width, uv.y + n.Y * uv.height);
}
