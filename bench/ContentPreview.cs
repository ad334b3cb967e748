/*
 * Turns meshes and art images into contact sheets on disk. Run gathers the content; SaveSheet
 * calls Render for each mesh and copies the cells into one image, while the art sheet is composed
 * directly in Run. Both end in Save, which encodes the PNG by hand through WriteChunk and Crc.
 * Images are passed between these steps as flat Color arrays, row by row with the top row first,
 * so a pixel is at y * width + x.
 */
using System.Numerics;
using System.IO.Compression;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Bench;

/// <summary>
/// Draws generated meshes into PNG files with a small software rasteriser (z-buffer, one light,
/// vertex colours), so that content can be looked at without a window: bench --preview DIR.
/// </summary>
public static class ContentPreview
{
    public static void Run(string dir)
    {
        Directory.CreateDirectory(dir);
        var meshes = new List<Mesh>();
        foreach (var id in SculptureLibrary.All) meshes.Add(SculptureLibrary.Get(id));
        SaveSheet(Path.Combine(dir, "sculptures-front.png"), meshes, 20f);
        SaveSheet(Path.Combine(dir, "sculptures-side.png"), meshes, 120f);

        // Each fracture variant drawn exploded: pieces pushed out from the cube's centre.
        var exploded = new List<Mesh>();
        foreach (var variant in ChunkFracture.Variants)
        {
            var vertices = new List<Vector3>(); var normals = new List<Vector3>(); var colours = new List<Color>(); var tris = new List<int>();
            int index = 0;
            foreach (var piece in variant.m_pieces)
            {
                var tint = Color.HSVToRGB(index++ * 0.13f, 0.35f, 1f);
                // The pieces are merged into one mesh, so their triangle indices must be shifted
                // by the vertices already added: if the first piece has 24, index 0 of the second
                // becomes 24.
                int first = vertices.Count;
                // A factor of 1 would put the piece in its place in the cube; 1.35 moves it 35%
                // further out and opens gaps.
                foreach (var v in piece.m_mesh.vertices) vertices.Add(v + piece.m_localPosition * 1.35f);
                normals.AddRange(piece.m_mesh.normals);
                foreach (var c in piece.m_mesh.colors) colours.Add(c * tint);
                foreach (int t in piece.m_mesh.triangles) tris.Add(first + t);
            }
            var m = new Mesh("exploded") { vertices = vertices.ToArray() };
            m.normals = normals.ToArray(); m.colors = colours.ToArray(); m.triangles = tris.ToArray();
            exploded.Add(m);
        }
        SaveSheet(Path.Combine(dir, "fractures.png"), exploded, 35f, 200, 200);

        // Order matters: the loop below tints entries 5 and 6, the stone and leaf textures, by
        // position.
        var art = new[] { ArtLibrary.ChiselIcon, ArtLibrary.HammerIcon, ArtLibrary.Puff, ArtLibrary.Sparkle, ArtLibrary.Confetti, ArtLibrary.StoneTexture, ArtLibrary.LeafTexture,
            ArtLibrary.Background(0), ArtLibrary.Background(1), ArtLibrary.Background(2), ArtLibrary.Background(3) };
        const int CELL = 136;
        var sheet = new Color[CELL * art.Length * CELL];
        // A checkerboard of 8-pixel squares, so that transparent parts of the art can be told from
        // painted ones.
        for (int i = 0; i < sheet.Length; i++) sheet[i] = ((i % (CELL * art.Length)) / 8 + i / (CELL * art.Length) / 8) % 2 == 0 ? new Color(0.3f, 0.3f, 0.35f) : new Color(0.4f, 0.4f, 0.45f);
        for (int k = 0; k < art.Length; k++)
        {
            var img = art[k];
            for (int y = 0; y < CELL - 8; y++)
                for (int x = 0; x < CELL - 8; x++)
                {
                    // Nearest-pixel sampling into the 128-pixel area inside a 4-pixel margin, with
                    // rows flipped. For a 64-pixel-high image, y = 0 reads row 63 and y = 127
                    // reads row 0.
                    var src = img[x * img.m_width / (CELL - 8), (CELL - 9 - y) * img.m_height / (CELL - 8)];
                    ref var dst = ref sheet[(y + 4) * CELL * art.Length + k * CELL + x + 4];
                    if (k == 5) src = src * StoneLook.LOOK.m_colour;
                    if (k == 6) src = src * BushLook.LOOK.m_colour;
                    // Blends by source alpha: 0 keeps the checkerboard, 1 replaces it.
                    dst = new Color(dst.r + (src.r - dst.r) * src.a, dst.g + (src.g - dst.g) * src.a, dst.b + (src.b - dst.b) * src.a);
                }
        }
        Save(Path.Combine(dir, "art.png"), sheet, CELL * art.Length, CELL);
    }

    /// <summary>Draws the meshes side by side, four to a row, into one image.</summary>
    public static void SaveSheet(string path, IReadOnlyList<Mesh> meshes, float yaw, int cellW = 240, int cellH = 300)
    {
        // Rows round up: six meshes give 4 columns and (6 + 3) / 4 = 2 rows. The list must not be
        // empty, as cols is then 0 and the division throws.
        int cols = Math.Min(4, meshes.Count), rows = (meshes.Count + cols - 1) / cols;
        int w = cols * cellW, h = rows * cellH;
        var sheet = new Color[w * h];
        for (int i = 0; i < meshes.Count; i++)
        {
            var img = Render(meshes[i], cellW, cellH, yaw);
            int ox = i % cols * cellW, oy = i / cols * cellH;
            // Copied row by row because the sheet is wider than a cell. With the default sizes,
            // mesh 5 lands at x 240, y 300.
            for (int y = 0; y < cellH; y++) Array.Copy(img, y * cellW, sheet, (oy + y) * w + ox, cellW);
        }
        Save(path, sheet, w, h);
    }

    /// <summary>Renders the mesh seen from the front (-z) turned by yaw degrees, fitted to the image.</summary>
    public static Color[] Render(Mesh mesh, int w, int h, float yawDegrees)
    {
        var pixels = new Color[w * h];
        // i / w is integer division and gives the row, so the background darkens from top to
        // bottom.
        for (int i = 0; i < pixels.Length; i++) { float g = i / w / (float)h; pixels[i] = new Color(0.86f - 0.2f * g, 0.9f - 0.2f * g, 0.95f - 0.15f * g); }
        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var centre = mesh.bounds.center;
        // The longest side of the bounds takes 85% of the shorter image side: in a 240 by 300
        // cell, a mesh 4 units long gets 0.85 * 240 / 4 = 51 pixels per unit.
        float scale = 0.85f * MathF.Min(w, h) / MathF.Max(mesh.bounds.size.X, MathF.Max(mesh.bounds.size.Y, mesh.bounds.size.Z));
        var v = mesh.vertices; var n = mesh.normals; var c = mesh.colors; var t = mesh.triangles;
        var sp = new Vector3[v.Length]; var sn = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var p = Vector3.Transform(v[i] - centre, rot);
            // An orthographic projection: y is negated because image rows run downwards, and z
            // stays in mesh units since it only serves the depth test.
            sp[i] = new Vector3(w * 0.5f + p.X * scale, h * 0.5f - p.Y * scale, p.Z);
            sn[i] = n.Length == v.Length ? Vector3.Transform(n[i], rot) : Vector3.UnitY;
        }
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.7f, -0.6f));
        for (int k = 0; k < t.Length; k += 3)
        {
            int ia = t[k], ib = t[k + 1], ic = t[k + 2];
            Vector3 a = sp[ia], b = sp[ib], cc = sp[ic];
            // Twice the signed area. The weights below are divided by it, so its sign cancels and
            // triangles of either winding are drawn; near-zero ones are skipped before that
            // division.
            float area = (b.X - a.X) * (cc.Y - a.Y) - (b.Y - a.Y) * (cc.X - a.X);
            if (MathF.Abs(area) < 1e-6f) continue;
            // The pixel box is clamped to the image, so a triangle wholly outside gives an empty
            // loop.
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, cc.X))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, cc.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, cc.Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, cc.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    // Barycentric weights at the pixel centre. With corners (0,0), (4,0), (0,4)
                    // the area is 16, and the point (0.5, 0.5) gets 0.75, 0.125 and 0.125. A
                    // negative weight means the point is outside.
                    float w0 = ((b.X - px) * (cc.Y - py) - (b.Y - py) * (cc.X - px)) / area;
                    float w1 = ((cc.X - px) * (a.Y - py) - (cc.Y - py) * (a.X - px)) / area;
                    float w2 = 1f - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    float z = a.Z * w0 + b.Z * w1 + cc.Z * w2;
                    int idx = y * w + x;
                    // The viewer is on the -z side, so smaller z is nearer; on a tie the earlier
                    // triangle stays.
                    if (z >= depth[idx]) continue;
                    depth[idx] = z;
                    // Blending unit normals shortens them, so the result is normalised again
                    // before lighting.
                    var nn = Vector3.Normalize(sn[ia] * w0 + sn[ib] * w1 + sn[ic] * w2);
                    float lambert = MathF.Max(0f, Vector3.Dot(nn, light));
                    var half = Vector3.Normalize(light + new Vector3(0, 0, -1));
                    float highlight = MathF.Pow(MathF.Max(0f, Vector3.Dot(nn, half)), 40f) * 0.35f;
                    Color col = c.Length == v.Length ? c[ia] * w0 + c[ib] * w1 + c[ic] * w2 : Color.white;
                    // The 0.35 floor keeps faces turned from the light visible. The highlight can
                    // push a channel above 1, which ToByte clamps on saving.
                    float shade = 0.35f + 0.65f * lambert;
                    pixels[idx] = new Color(col.r * shade + highlight, col.g * shade + highlight, col.b * shade + highlight);
                }
        }
        return pixels;
    }

    public static void Save(string path, Color[] pixels, int w, int h)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each PNG scanline begins with a filter type; 0 means the pixels follow unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++)
            {
                var p = pixels[y * w + x];
                raw.WriteByte(ToByte(p.r)); raw.WriteByte(ToByte(p.g)); raw.WriteByte(ToByte(p.b)); raw.WriteByte(255);
            }
        }
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBigEndian(header, 0, w); WriteBigEndian(header, 4, h);
        // Eight bits per channel, colour type 6 (RGBA). The remaining header bytes stay 0:
        // standard compression and filtering, no interlacing.
        header[8] = 8; header[9] = 6;
        WriteChunk(file, "IHDR", header);
        using var compressed = new MemoryStream();
        // The inner using must end before ToArray, because disposing the stream writes the last
        // compressed block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 becomes 128; values outside 0 to 1 are clamped.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static void WriteBigEndian(byte[] b, int at, int value)
    {
        // PNG stores integers high byte first: 300 is written as 0, 0, 1, 44.
        b[at] = (byte)(value >> 24); b[at + 1] = (byte)(value >> 16); b[at + 2] = (byte)(value >> 8); b[at + 3] = (byte)value;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the CRC covers type and data.
        var len = new byte[4]; WriteBigEndian(len, 0, data.Length); s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes); s.Write(data);
        // One checksum over two arrays: the first result seeds the second call, and the final
        // inversion comes only after both.
        uint crc = Crc(typeBytes, 0xFFFFFFFFu); crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4]; WriteBigEndian(crcBytes, 0, (int)crc); s.Write(crcBytes);
    }

    /// <summary>
    /// Takes and returns the running value, leaving the starting value and final inversion to the
    /// caller so that calls can be chained.
    /// </summary>
    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
