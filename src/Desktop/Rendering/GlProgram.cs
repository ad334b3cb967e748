/*
 * Compiles a vertex and fragment shader pair through raylib and feeds it uniforms. Callers check
 * Valid, look locations up through the instance, then call Use before the static setters, which
 * write to whichever program is bound at that moment. A location of -1 makes a setter do nothing.
 */
using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>A linked GLSL program and the uniforms looked up by name once.</summary>
public sealed unsafe class GlProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GlProgram(string vertex, string fragment, string name)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // On failure raylib can hand back its own default shader instead of id 0, so both count as
        // failure.
        Valid = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error($"The {name} shader did not compile or link; the 3D view falls back to plain colours");
    }

    public bool Valid { get; }
    public uint Id => _shader.Id;

    /// <summary>The location of a uniform (-1 when the program does not use it).</summary>
    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(_shader, uniform);
            // A missing uniform's -1 is stored too, so each name is queried once.
            _locations[uniform] = loc;
        }
        return loc;
    }

    public void Use() => Rlgl.EnableShader(_shader.Id);

    /// <summary>Sets a matrix given in row-vector form (as System.Numerics builds them).</summary>
    public static void SetMatrix(int loc, in Matrix4x4 rowVector)
    {
        // Raylib's matrices are in column-vector form, hence the transpose; a translation in
        // M41..M43 moves to M14..M34.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }

    public static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public static void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    public void Dispose()
    {
        // Raylib's shared default shader is never unloaded from here.
        if (Valid) Raylib.UnloadShader(_shader);
    }
}
