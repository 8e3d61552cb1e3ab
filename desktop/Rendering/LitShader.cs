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
    // counts, and what this shader draws (vehicles, traffic, see-through pieces) is small.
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
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, fragFog) * veil.w + veil.xyz, fragColor.a);
        }
        """;

    // Merged static cells carry their light in their vertex colours (worked out when the cell is
    // built; their faces are flat). Their fog is worked out per pixel, so a long street or the
    // ground can stay a few big triangles: on a CPU rasteriser vertices cost more than pixels. The
    // distance comes from the pixel's place on the screen and its depth, not from a position
    // handed down from the vertices: every value handed down costs each triangle its set-up.
    const string PrelitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string PrelitFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform vec2 fogLine;
        uniform vec4 fogRay;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            // The view ray through this pixel, at a depth of one: its length turns depth into distance.
            vec2 ray = gl_FragCoord.xy * fogRay.xy + fogRay.zw;
            float distance = sqrt(1.0 + dot(ray, ray)) / gl_FragCoord.w;
            // fogLine maps the fog's start to 0 and its end to 1, worked out once a frame, not per pixel.
            float fog = clamp(distance * fogLine.x + fogLine.y, 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog) * veil.w + veil.xyz, fragColor.a);
        }
        """;

    // The same for what lies wholly before the fog starts: no fog to work out for its pixels.
    const string ClearFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb * veil.w + veil.xyz, fragColor.a);
        }
        """;

    /// <summary>
    /// The three programs and where their settings are. Each comes in two: one that takes its
    /// colours through a veil and one without, so a frame with no veil pays nothing for it.
    /// </summary>
    sealed class Programs
    {
        public readonly Shader Lit, Prelit, Clear;
        public readonly int ViewPos, SunDirection, SunColor, AmbientColor, FogColor, FogRange, Emissive;
        public readonly int PrelitFogColor, PrelitFogLine, PrelitFogRay, PrelitMvp, ClearMvp;
        public readonly int LitVeil, PrelitVeil, ClearVeil;

        public Programs(bool veiled)
        {
            string Fragment(string source) => veiled ? source : source.Replace(" * veil.w + veil.xyz", "");
            Lit = Raylib.LoadShaderFromMemory(Vertex, Fragment(LitShader.Fragment));
            ViewPos = Raylib.GetShaderLocation(Lit, "viewPos");
            SunDirection = Raylib.GetShaderLocation(Lit, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Lit, "sunColor");
            AmbientColor = Raylib.GetShaderLocation(Lit, "ambientColor");
            FogColor = Raylib.GetShaderLocation(Lit, "fogColor");
            FogRange = Raylib.GetShaderLocation(Lit, "fogRange");
            Emissive = Raylib.GetShaderLocation(Lit, "emissive");
            LitVeil = Raylib.GetShaderLocation(Lit, "veil");
            Prelit = Raylib.LoadShaderFromMemory(PrelitVertex, Fragment(PrelitFragment));
            PrelitFogRay = Raylib.GetShaderLocation(Prelit, "fogRay");
            PrelitFogColor = Raylib.GetShaderLocation(Prelit, "fogColor");
            PrelitFogLine = Raylib.GetShaderLocation(Prelit, "fogLine");
            PrelitMvp = Raylib.GetShaderLocation(Prelit, "mvp");
            PrelitVeil = Raylib.GetShaderLocation(Prelit, "veil");
            Clear = Raylib.LoadShaderFromMemory(PrelitVertex, Fragment(ClearFragment));
            ClearMvp = Raylib.GetShaderLocation(Clear, "mvp");
            ClearVeil = Raylib.GetShaderLocation(Clear, "veil");
        }

        public void Unload()
        {
            Raylib.UnloadShader(Lit);
            Raylib.UnloadShader(Prelit);
            Raylib.UnloadShader(Clear);
        }
    }

    readonly Programs plain = new(veiled: false);
    Programs? veiled;
    Programs programs;
    float emissive = -1f;

    public LitShader()
    {
        programs = plain;
        Material = Raylib.LoadMaterialDefault();
        unsafe { Material.Shader = plain.Lit; }
    }

    /// <summary>
    /// The dimming every colour drawn is seen through (none by default): see <see cref="Veil"/>.
    /// Set before <see cref="SetFrame"/>.
    /// </summary>
    public void SetVeil(Veil veil)
    {
        if (veil.IsNone) programs = plain;
        else
        {
            programs = veiled ??= new Programs(veiled: true);
            var value = veil.Uniform;
            Raylib.SetShaderValue(programs.Lit, programs.LitVeil, value, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(programs.Prelit, programs.PrelitVeil, value, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(programs.Clear, programs.ClearVeil, value, ShaderUniformDataType.Vec4);
        }
        unsafe { Material.Shader = programs.Lit; }
    }

    /// <summary>The prelit shader without the fog, for what is nearer than the fog's start.</summary>
    public Shader Clear => programs.Clear;

    /// <summary>Binds <see cref="Clear"/> as <see cref="UsePrelit"/> binds the prelit shader.</summary>
    public void UseClear() => Use(programs.Clear, programs.ClearMvp);

    /// <summary>Where the fog of this frame starts, metres from the camera.</summary>
    public float FogStart { get; private set; }

    /// <summary>The shader of what carries its light in its vertex colours (the static cells, the moving solids), fogged per pixel.</summary>
    public Shader Prelit => programs.Prelit;

    /// <summary>Binds the prelit shader for vertices in world space, seen through the current camera.</summary>
    public void UsePrelit() => Use(programs.Prelit, programs.PrelitMvp);

    static void Use(Shader shader, int mvp)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
    }

    /// <summary>The light of this frame, as the static cells bake it into their colours.</summary>
    public Lighting Light { get; private set; }

    public Shader Shader => programs.Lit;
    public Material Material;

    /// <summary>
    /// The camera and light of a frame. <paramref name="tanHalfX"/> and <paramref name="tanHalfY"/>
    /// are the tangents of half the view's angles, and the framebuffer size is in pixels.
    /// </summary>
    public void SetFrame(Vector3 cameraPosition, Vector3 sunDir, Vector3 sun, Vector3 ambient, Vector3 fog, float fogStart, float fogEnd,
        float tanHalfX, float tanHalfY, int framebufferWidth, int framebufferHeight)
    {
        var p = programs;
        Light = new Lighting(Vector3.Normalize(sunDir), sun, ambient);
        FogStart = fogStart;
        // From the pixel's window position to its view ray (x, y) at a depth of one.
        float w = Math.Max(1, framebufferWidth), h = Math.Max(1, framebufferHeight);
        Raylib.SetShaderValue(p.Prelit, p.PrelitFogRay, new Vector4(2f * tanHalfX / w, 2f * tanHalfY / h, -tanHalfX, -tanHalfY), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Prelit, p.PrelitFogColor, fog, ShaderUniformDataType.Vec3);
        float range = MathF.Max(fogEnd - fogStart, 0.001f);
        Raylib.SetShaderValue(p.Prelit, p.PrelitFogLine, new Vector2(1f / range, -fogStart / range), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(p.Lit, p.ViewPos, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Lit, p.SunDirection, Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Lit, p.SunColor, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Lit, p.AmbientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Lit, p.FogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Lit, p.FogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        emissive = -1f;
        SetEmissive(false);
    }

    public void SetEmissive(bool on)
    {
        float v = on ? 1f : 0f;
        if (v == emissive) return;
        emissive = v;
        Raylib.SetShaderValue(programs.Lit, programs.Emissive, v, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the colour the next draw multiplies its vertex colours by.</summary>
    public unsafe void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        plain.Unload();
        veiled?.Unload();
    }
}
