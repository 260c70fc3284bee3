using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>A program the mesh pass can bind, with its uniform locations: one of ours, or the library's default.</summary>
internal sealed unsafe class PassProgram
{
    public PassProgram(LitProgram lit)
    {
        Lit = lit;
        Shader = lit.Shader;
        Mvp = lit.Mvp;
        Normal = lit.Normal;
        Color = lit.Color;
        Texture = lit.Texture;
    }

    public PassProgram(Shader fallback)
    {
        Shader = fallback;
        Mvp = fallback.Locs[(int)ShaderLocationIndex.MatrixMvp];
        Normal = fallback.Locs[(int)ShaderLocationIndex.MatrixNormal];
        Color = fallback.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        Texture = fallback.Locs[(int)ShaderLocationIndex.MapAlbedo];
    }

    public Shader Shader { get; }
    public uint Id => Shader.Id;

    /// <summary>Ours (it has the light and the unlit switch), or null for the library's default shader.</summary>
    public LitProgram? Lit { get; }

    public int Mvp { get; }
    public int Normal { get; }
    public int Color { get; }
    public int Texture { get; }
}
