using System.Numerics;
using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>
/// Our mesh shader: texture x tint x vertex colour, lit by one directional light (Lambert) plus
/// ambient. The window library binds mvp, matModel, matNormal, colDiffuse and texture0 by name.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float lambert = max(dot(normalize(fragNormal), -sunDirection), 0.0);
            vec3 lit = base.rgb * (ambientColor + sunColor * lambert);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    readonly int _sunDirection, _sunColor, _ambient, _unlit;
    float _lastUnlit = -1f;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib_cs.Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _sunDirection = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientColor");
        _unlit = Raylib_cs.Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused our program (the default shader is used instead, unlit).</summary>
    public bool Valid { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (!Valid) return;
        Raylib_cs.Raylib.SetShaderValue(Shader, _sunDirection, direction, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _sunColor, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the unlit switch of the bound program, only when it changes.</summary>
    public unsafe void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (!Valid || v == _lastUnlit || _unlit < 0) return;
        _lastUnlit = v;
        Rlgl.SetUniform(_unlit, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Forget the cached uniform; another frame may start with other state.</summary>
    public void BeginFrame() => _lastUnlit = -1f;

    public void Dispose()
    {
        if (Valid) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
