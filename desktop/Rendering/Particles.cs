using System.Numerics;
using Raylib_cs;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Simulates and draws the particles of every emitter (snow spray behind a blade, falling snow).
/// They are only looks: the game never reads them, so they run on the real frame time.
/// </summary>
public sealed class Particles : IDisposable
{
    const int MaxPerEmitter = 4000;

    sealed class Pool
    {
        public readonly Vector3[] Position = new Vector3[MaxPerEmitter];
        public readonly Vector3[] Velocity = new Vector3[MaxPerEmitter];
        public readonly float[] Age = new float[MaxPerEmitter];
        public readonly float[] Life = new float[MaxPerEmitter];
        public int Count;
        public float Owed;
        public long Seen;
    }

    readonly Dictionary<ParticleEmitter, Pool> pools = new();
    readonly List<ParticleEmitter> gone = new();
    readonly Random random = new(1234);
    readonly Texture2D dot;
    long frame;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(c.rgb * veil.w + veil.xyz, c.a);
        }
        """;

    // Without a veil and, made when first asked for, with one: a frame with no veil pays nothing for it.
    readonly Shader plain;
    readonly int plainMvp;
    Shader veiled, shader;
    int veiledMvp, veilAt, mvp;
    readonly StreamMesh mesh = new(textured: true);

    public Particles()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.2f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        plain = shader = Raylib.LoadShaderFromMemory(Vertex, Fragment.Replace("c.rgb * veil.w + veil.xyz", "c.rgb"));
        plainMvp = mvp = Raylib.GetShaderLocation(plain, "mvp");
    }

    /// <summary>The dimming the particles are seen through (none by default): see <see cref="Veil"/>.</summary>
    public void SetVeil(Veil veil)
    {
        if (veil.IsNone)
        {
            (shader, mvp) = (plain, plainMvp);
            return;
        }
        if (veiled.Id == 0)
        {
            veiled = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            veiledMvp = Raylib.GetShaderLocation(veiled, "mvp");
            veilAt = Raylib.GetShaderLocation(veiled, "veil");
        }
        (shader, mvp) = (veiled, veiledMvp);
        Raylib.SetShaderValue(veiled, veilAt, veil.Uniform, ShaderUniformDataType.Vec4);
    }

    public int Alive { get; private set; }

    public void Update(World world, float dt, Vector3 cameraPosition, Vector3 cameraForward)
    {
        frame++;
        dt = MathF.Min(dt, 0.1f);
        int alive = 0;
        foreach (var emitter in world.Rendering.ParticleEmitters)
        {
            if (!pools.TryGetValue(emitter, out var pool)) pools[emitter] = pool = new Pool();
            pool.Seen = frame;
            bool on = emitter.IsActiveAndEnabled && emitter.Emitting;
            // A switched-off effect vanishes at once; one that only stops emitting lets its particles live out.
            if (!emitter.IsActiveAndEnabled) pool.Count = 0;
            Step(pool, emitter, dt);
            if (on) Emit(pool, emitter, dt, cameraPosition, cameraForward);
            alive += pool.Count;
        }
        foreach (var (e, p) in pools) if (p.Seen != frame) gone.Add(e);
        foreach (var e in gone) pools.Remove(e);
        gone.Clear();
        Alive = alive;
    }

    static void Step(Pool pool, ParticleEmitter e, float dt)
    {
        Vector3 gravity = new(0, -e.Gravity, 0);
        float drag = MathF.Exp(-0.6f * dt);
        for (int i = 0; i < pool.Count; i++)
        {
            pool.Age[i] += dt;
            if (pool.Age[i] >= pool.Life[i] || pool.Position[i].Y < -0.2f)
            {
                int last = --pool.Count;
                pool.Position[i] = pool.Position[last];
                pool.Velocity[i] = pool.Velocity[last];
                pool.Age[i] = pool.Age[last];
                pool.Life[i] = pool.Life[last];
                i--;
                continue;
            }
            pool.Velocity[i] = (pool.Velocity[i] + gravity * dt) * drag;
            pool.Position[i] += pool.Velocity[i] * dt;
        }
    }

    void Emit(Pool pool, ParticleEmitter e, float dt, Vector3 cameraPosition, Vector3 cameraForward)
    {
        pool.Owed += e.Rate * dt;
        var t = e.Transform;
        Vector3 origin = t.Position;
        // Falling snow fills its volume ahead of the camera, at the emitter's height above it.
        if (e.FollowCamera) origin = new Vector3(cameraPosition.X + cameraForward.X * e.Volume.X * 0.4f, cameraPosition.Y + origin.Y,
            cameraPosition.Z + cameraForward.Z * e.Volume.Z * 0.4f);
        Quaternion rotation = t.Rotation;
        float spread = MathX.Clamp(e.Spread, 0f, 180f) * MathF.PI / 180f;
        while (pool.Owed >= 1f && pool.Count < MaxPerEmitter)
        {
            pool.Owed -= 1f;
            int i = pool.Count++;
            Vector3 jitter = new((random.NextSingle() - 0.5f) * e.Volume.X, (random.NextSingle() - 0.5f) * e.Volume.Y, (random.NextSingle() - 0.5f) * e.Volume.Z);
            // A direction in the cone around the emitter's forward.
            float cosA = MathF.Cos(spread * MathF.Sqrt(random.NextSingle()));
            float sinA = MathF.Sqrt(MathF.Max(0, 1 - cosA * cosA));
            float phi = random.NextSingle() * MathF.Tau;
            Vector3 local = new(sinA * MathF.Cos(phi), sinA * MathF.Sin(phi), cosA);
            pool.Position[i] = origin + Vector3.Transform(jitter, rotation);
            pool.Velocity[i] = Vector3.Transform(local, rotation) * e.Speed * (0.6f + 0.8f * random.NextSingle());
            pool.Age[i] = 0;
            pool.Life[i] = e.Lifetime * (0.7f + 0.6f * random.NextSingle());
        }
        if (pool.Count >= MaxPerEmitter) pool.Owed = 0;
    }

    // Every particle is a quad of two triangles, its corners in this order (counter-clockwise seen from the camera).
    static readonly Vector2[] Corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 0), new(1, 1), new(0, 1)];
    internal const int QuadVertices = 6;

    /// <summary>Writes the quad of a particle centred on <paramref name="centre"/> (raylib's space) from <paramref name="at"/>; returns where the next one goes.</summary>
    internal static int WriteQuad(Span<Vector3> position, Span<Vector2> texcoord, Span<uint> color, int at, Vector3 centre, Vector3 across, Vector3 up, uint tint)
    {
        Vector3 corner = centre - across * 0.5f - up * 0.5f;
        foreach (var k in Corners)
        {
            position[at] = corner + across * k.X + up * k.Y;
            texcoord[at] = new Vector2(k.X, 1f - k.Y);
            color[at++] = tint;
        }
        return at;
    }

    /// <summary>
    /// Writes the particles as soft quads that turn about the upright to face the camera, leaving
    /// out those out of the view, for <see cref="Draw"/>. Touches nothing of the GPU's, so it may
    /// run beside the drawing thread.
    /// </summary>
    public void Prepare(Camera3D camera, float fogEnd, Vector3 cameraPosition, in ViewVolume view)
    {
        float farSq = fogEnd * fogEnd;
        Vector3 right = CameraRight(camera);
        foreach (var (e, pool) in pools)
        {
            var c = e.Color;
            Vector3 across = right * (e.Size * 2f), up = new(0f, e.Size * 2f, 0f);
            mesh.Reserve(pool.Count * QuadVertices);
            for (int i = 0; i < pool.Count; i++)
            {
                Vector3 p = pool.Position[i];
                if (Vector3.DistanceSquared(p, cameraPosition) > farSq || !view.Sees(p, e.Size * 1.5f)) continue;
                float fade = 1f - MathX.Clamp01((pool.Age[i] / pool.Life[i] - 0.7f) / 0.3f);
                uint color = (uint)(byte)(c.R * 255) | (uint)(byte)(c.G * 255) << 8 | (uint)(byte)(c.B * 255) << 16 | (uint)(byte)(c.A * fade * 230) << 24;
                mesh.Count = WriteQuad(mesh.Positions, mesh.Texcoords, mesh.Colors, mesh.Count, Space.ToRaylib(p), across, up, color);
            }
        }
    }

    /// <summary>Draws what <see cref="Prepare"/> wrote, in one call (inside the 3D mode, blending on).</summary>
    public void Draw()
    {
        if (mesh.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(dot.Id);
        mesh.Draw();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>The camera's right in raylib's space, level with the ground when it looks straight up or down.</summary>
    internal static Vector3 CameraRight(Camera3D camera)
    {
        Vector3 forward = camera.Target - camera.Position;
        Vector3 right = Vector3.Cross(forward, camera.Up);
        return right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(dot);
        mesh.Dispose();
        Raylib.UnloadShader(plain);
        if (veiled.Id != 0) Raylib.UnloadShader(veiled);
    }
}
