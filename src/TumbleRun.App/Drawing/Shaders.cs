/*
 * Holds the GLSL for the two mesh shaders and the raylib materials that carry them. The
 * constructor compiles both programs, puts each on its own material and looks up the lit shader's
 * uniform locations, which the setters then write through. SetScene fills in the lit uniforms,
 * while SetLight and SetAmbient replace just their own part of them. The values live in the GL
 * program, so they hold for later lit meshes until set again. Construction, the setters and
 * Dispose all need raylib's window and GL context to be open.
 */
using System.Numerics;
using Raylib_cs;
using PColor = TumbleRun.Platform.Color;

namespace TumbleRun.App;

/// <summary>The two mesh shaders: lit (one directional light, ambient, vertex colour × colour, linear fog) and unlit.</summary>
internal sealed class Shaders : IDisposable
{
    /// <summary>
    /// The attribute names, mvp, matModel and matNormal are the names raylib binds by itself when
    /// it draws a mesh, so renaming one here cuts it off. The normal goes in with w = 0 so that
    /// translation leaves it alone.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The wrapped diffuse is 1 facing the light, about 0.23 edge-on (0.3 / 1.3) and reaches 0 at a
    /// lambert of -0.3. Ambient blends by n.y: all sky at 1, an even mix at 0, all ground at -1.
    /// Fog grows linearly, so a range of 10 to 50 gives 0.5 at distance 30; the 0.001 floor avoids
    /// dividing by zero when start and end are equal. fogColor.a scales the fog and so works as its
    /// switch, and fog leaves the output alpha alone.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            // Our front faces are clockwise on screen, which GL calls back faces.
            if (gl_FrontFacing) n = -n;
            float lambert = dot(n, -lightDir);
            // Wrapped diffuse keeps the shadow side from going flat.
            float diffuse = clamp((lambert + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec4 albedo = tint * colDiffuse;
            vec3 color = albedo.rgb * (ambient + lightColor * diffuse);
            float dist = length(worldPos - viewPos);
            float fog = fogColor.a * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor.rgb, fog), albedo.a);
        }
        """;

    /// <summary>
    /// Takes no normal and passes no world position, since neither light nor fog is worked out for
    /// these meshes.
    /// </summary>
    private const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 tint;
        void main()
        {
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec4 tint;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = tint * colDiffuse; }
        """;

    /// <summary>
    /// A raylib Material is a struct holding its shader; the setters below reach the lit program
    /// through Lit.Shader.
    /// </summary>
    public readonly Material Lit;
    public readonly Material Unlit;
    /// <summary>
    /// These locations belong to the lit program and mean nothing to the unlit one.
    /// </summary>
    private readonly int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locViewPos, locFogColor, locFogRange;

    public Shaders()
    {
        var lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        var unlit = Raylib.LoadShaderFromMemory(UnlitVertex, UnlitFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(unlit)) throw new InvalidOperationException("the mesh shaders did not compile (see the log above)");
        // Each material gets its own default maps from a separate call, so a colour set on one
        // does not show on the other. Only the shader is swapped.
        Lit = Raylib.LoadMaterialDefault();
        Lit.Shader = lit;
        Unlit = Raylib.LoadMaterialDefault();
        Unlit.Shader = unlit;
        // The strings must match the uniform names in LitFragment exactly: a name that is not
        // found gives location -1, and writes to it are ignored without an error.
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbientSky = Raylib.GetShaderLocation(lit, "ambientSky");
        locAmbientGround = Raylib.GetShaderLocation(lit, "ambientGround");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
    }

    /// <summary>The scene's light and fog, once per camera.</summary>
    public void SetScene(Vector3 lightDir, PColor light, PColor ambient, Vector3 viewPos, PColor fog, bool fogOn, float fogStart, float fogEnd)
    {
        var s = Lit.Shader;
        Raylib.SetShaderValue(s, locLightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locLightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        // Goes through SetAmbient so that the sky and ground factors are kept in one place.
        SetAmbient(ambient);
        Raylib.SetShaderValue(s, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        // The fog colour's own alpha is dropped; the fourth component is 1 or 0 and turns the fog
        // on or off in the shader.
        Raylib.SetShaderValue(s, locFogColor, new Vector4(fog.R, fog.G, fog.B, fogOn ? 1f : 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, locFogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Changes the light colour alone; direction, ambient and fog stay as last set, and the next
    /// SetScene overwrites it. The colour's alpha is not used.
    /// </summary>
    public void SetLight(PColor light) =>
        Raylib.SetShaderValue(Lit.Shader, locLightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);

    /// <summary>The ambient of the sky side; the ground side is a little darker.</summary>
    public void SetAmbient(PColor ambient)
    {
        // An ambient of 0.5 becomes 0.56 for normals pointing up and 0.36 for normals pointing
        // down, so a sideways normal gets 0.46.
        var a = new Vector3(ambient.R, ambient.G, ambient.B);
        Raylib.SetShaderValue(Lit.Shader, locAmbientSky, a * 1.12f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit.Shader, locAmbientGround, a * 0.72f, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // Both materials still hold the freed shader ids afterwards, so nothing may be drawn with
        // them after this.
        Raylib.UnloadShader(Lit.Shader);
        Raylib.UnloadShader(Unlit.Shader);
    }
}
