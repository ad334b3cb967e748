using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Rendering;

/// <summary>A vertex of a blended effect as the GPU reads it: position, texture coordinate, colour in bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct EffectVertex
{
    public const int Size = 24, TexCoordOffset = 12, ColorOffset = 20;

    public Vector3 Position;
    public Vector2 TexCoord;
    /// <summary>Red, green, blue, alpha, one byte each in that order in memory.</summary>
    public uint Color;

    public EffectVertex(Vector3 position, Vector2 texCoord, uint color)
    {
        Position = position;
        TexCoord = texCoord;
        Color = color;
    }

    /// <summary>A colour packed as the GPU reads it, each channel rounded to a byte as raylib's own drawing does.</summary>
    public static uint Pack(Color c) =>
        Byte(c.r) | (uint)Byte(c.g) << 8 | (uint)Byte(c.b) << 16 | (uint)Byte(c.a) << 24;

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
