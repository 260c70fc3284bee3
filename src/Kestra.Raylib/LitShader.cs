using System.Numerics;
using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>
/// Our mesh shader: vertex colour x tint (x texture), lit by one directional light (Lambert) plus
/// ambient. The light is worked out per vertex: the meshes are low-poly and mostly faceted, so the
/// picture is the same, and under a software renderer the per-pixel work is what a frame costs.
/// Two programs share the vertex stage: one samples the mesh's texture, the other (every untextured
/// mesh, which is nearly all of them) only passes the lit colour on. The window library binds mvp,
/// matNormal, colDiffuse and texture0 by name.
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
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float lambert = max(dot(normal, -sunDirection), 0.0);
            vec3 light = mix(ambientColor + sunColor * lambert, vec3(1.0), unlit);
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(base.rgb * light, base.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public LitShader()
    {
        Textured = new LitProgram(VertexSource, TexturedFragment);
        Plain = new LitProgram(VertexSource, PlainFragment);
    }

    /// <summary>For meshes with a texture.</summary>
    public LitProgram Textured { get; }

    /// <summary>For meshes without one: nothing is sampled.</summary>
    public LitProgram Plain { get; }

    /// <summary>False when the driver refused our programs (the default shader is used instead, unlit).</summary>
    public bool Valid => Textured.Valid && Plain.Valid;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Textured.SetLight(direction, color, ambient);
        Plain.SetLight(direction, color, ambient);
    }

    public void Dispose()
    {
        Textured.Dispose();
        Plain.Dispose();
    }
}
