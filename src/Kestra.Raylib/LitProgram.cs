/*
 * Compiles a vertex and fragment shader pair and looks up its uniform locations once, so that
 * drawing need not search by name. SetLight uploads the sun and ambient values, and SetUnlit
 * switches a single flag, skipping uploads that would repeat the last one. BeginFrame resets that
 * memory. When compilation fails, Valid is false and the setters do nothing.
 */
using System.Numerics;
using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>One compiled program of <see cref="LitShader"/> with the uniform locations the mesh pass sets.</summary>
internal sealed class LitProgram : IDisposable
{
    readonly int _sunDirection, _sunColor, _ambient, _unlit;
    /// <summary>
    /// Holds 0 or 1 after an upload; -1 matches neither, so the next SetUnlit must upload.
    /// </summary>
    float _lastUnlit = -1f;

    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // The window library hands back its default shader when compiling fails, and that one
        // passes IsShaderValid, so the id is compared too.
        Valid = Raylib_cs.Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _sunDirection = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientColor");
        _unlit = Raylib_cs.Raylib.GetShaderLocation(Shader, "unlit");
        // Leaves the four public locations at -1, the value that means no such uniform.
        if (!Valid) return;
        unsafe
        {
            Mvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            Normal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            Color = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            Texture = Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        }
    }

    public Shader Shader { get; }
    public bool Valid { get; }
    public int Mvp { get; } = -1;
    public int Normal { get; } = -1;
    public int Color { get; } = -1;
    public int Texture { get; } = -1;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (!Valid) return;
        Raylib_cs.Raylib.SetShaderValue(Shader, _sunDirection, direction, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _sunColor, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the unlit switch of this program, which must be bound, only when it changes.</summary>
    public unsafe void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        // Calls with true, true, false upload 1, skip, then upload 0.
        if (!Valid || v == _lastUnlit || _unlit < 0) return;
        _lastUnlit = v;
        Rlgl.SetUniform(_unlit, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Forget the cached uniform; another frame may start with other state.</summary>
    public void BeginFrame() => _lastUnlit = -1f;

    public void Dispose()
    {
        // A failed program may carry the window library's shared default shader, which is not ours
        // to unload.
        if (Valid) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
