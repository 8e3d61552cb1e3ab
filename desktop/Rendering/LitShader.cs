using System.Numerics;
using Raylib_cs;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// The one shader every solid is drawn with: a sun, a sky-tinted ambient term and distance fog
/// towards the sky colour. Emissive surfaces (lamps, beacons) skip the lighting but still fog.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Lighting and fog are worked out per vertex: on a CPU rasteriser every per-pixel instruction
    // counts, faces are flat anyway, and large static faces are split finely enough for the fog.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec2 fogRange;
        uniform float emissive;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = vertexColor * colDiffuse;
            float sun = max(dot(n, -sunDirection), 0.0);
            // Sky from above, snow bounce from below: a cheap hemisphere ambient.
            vec3 ambient = ambientColor * (0.78 + 0.22 * n.y);
            vec3 lit = base.rgb * (ambient + sunColor * sun);
            fragColor = vec4(mix(lit, base.rgb, emissive), base.a);
            float fog = clamp((length(position - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragFog = fog * fog * (3.0 - 2.0 * fog);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, fragFog), fragColor.a);
        }
        """;

    readonly int viewPos, sunDirection, sunColor, ambientColor, fogColor, fogRange, emissiveLoc;
    float emissive = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        emissiveLoc = Raylib.GetShaderLocation(Shader, "emissive");
        Material = Raylib.LoadMaterialDefault();
        unsafe { Material.Shader = Shader; }
    }

    public Shader Shader { get; }
    public Material Material;

    public void SetFrame(Vector3 cameraPosition, Vector3 sunDir, Vector3 sun, Vector3 ambient, Vector3 fog, float fogStart, float fogEnd)
    {
        Raylib.SetShaderValue(Shader, viewPos, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunDirection, Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        emissive = -1f;
        SetEmissive(false);
    }

    public void SetEmissive(bool on)
    {
        float v = on ? 1f : 0f;
        if (v == emissive) return;
        emissive = v;
        Raylib.SetShaderValue(Shader, emissiveLoc, v, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the colour the next draw multiplies its vertex colours by.</summary>
    public unsafe void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
