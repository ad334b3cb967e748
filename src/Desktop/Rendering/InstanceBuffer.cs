using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// A GPU buffer of per-instance data, refilled for each pass, and the per-instance vertex
/// attributes that read it: the model matrix at <see cref="ModelLocation"/> (four columns, four
/// locations) and the colour at <see cref="ColorLocation"/>. The shaders declare the same locations.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    // Past the locations raylib binds its own attribute names to (0..7).
    public const uint ModelLocation = 8, ColorLocation = 12;

    private uint _vbo;
    private int _capacity;
    // The pass whose instances the buffer holds, as of which of its versions (none: something else).
    private DrawBatcher? _heldPass;
    private int _heldVersion;

    /// <summary>Holds a pass's instances, uploading them only when they are not what the buffer holds already.</summary>
    public void Upload(DrawBatcher pass)
    {
        if (ReferenceEquals(pass, _heldPass) && pass.Version == _heldVersion) return;
        Upload(pass.Instances);
        _heldPass = pass;
        _heldVersion = pass.Version;
    }

    /// <summary>Replaces the buffer's contents (growing it when needed).</summary>
    public void Upload(ReadOnlySpan<InstanceData> instances)
    {
        _heldPass = null;
        if (instances.Length == 0) return;
        if (instances.Length > _capacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            int capacity = Math.Max(256, _capacity);
            while (capacity < instances.Length) capacity *= 2;
            _vbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Size, true);
            _capacity = capacity;
        }
        fixed (InstanceData* data = instances) Rlgl.UpdateVertexBuffer(_vbo, data, instances.Length * InstanceData.Size, 0);
    }

    /// <summary>Points the bound vertex array's instance attributes at the instances from <paramref name="first"/> on.</summary>
    public void BindInstances(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int start = first * InstanceData.Size;
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttribute(ModelLocation + c, 4, Rlgl.FLOAT, false, InstanceData.Size, start + (int)c * 16);
            Rlgl.EnableVertexAttribute(ModelLocation + c);
            Rlgl.SetVertexAttributeDivisor(ModelLocation + c, 1);
        }
        Rlgl.SetVertexAttribute(ColorLocation, 4, Rlgl.FLOAT, false, InstanceData.Size, start + InstanceData.ColorOffset);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttributeDivisor(ColorLocation, 1);
    }

    /// <summary>
    /// Draws <paramref name="count"/> indices from <paramref name="first"/> of a one-part mesh's index
    /// buffer once per instance of the batch (some of its faces).
    /// </summary>
    public void Draw(in DrawBatch batch, int first, int count)
    {
        var part = batch.Key.Mesh.Parts[0];
        Rlgl.EnableVertexArray(part.Vao);
        BindInstances(batch.First);
        Rlgl.DrawVertexArrayElementsInstanced(first, count, null, batch.Count);
    }

    /// <summary>Draws every part of a batch's mesh once per instance of the batch.</summary>
    public void Draw(in DrawBatch batch)
    {
        var parts = batch.Key.Mesh.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            Rlgl.EnableVertexArray(parts[p].Vao);
            BindInstances(batch.First);
            Rlgl.DrawVertexArrayElementsInstanced(0, parts[p].IndexCount, null, batch.Count);
        }
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
        _heldPass = null;
    }
}
