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

    public Particles()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.2f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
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

    /// <summary>Draws the particles as soft camera-facing quads (inside the 3D mode).</summary>
    public void Draw(Camera3D camera, float fogEnd, Vector3 cameraPosition)
    {
        float farSq = fogEnd * fogEnd;
        foreach (var (e, pool) in pools)
        {
            var c = e.Color;
            for (int i = 0; i < pool.Count; i++)
            {
                Vector3 p = pool.Position[i];
                if (Vector3.DistanceSquared(p, cameraPosition) > farSq) continue;
                float fade = 1f - MathX.Clamp01((pool.Age[i] / pool.Life[i] - 0.7f) / 0.3f);
                var color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * fade * 230));
                Raylib.DrawBillboard(camera, dot, Space.ToRaylib(p), e.Size * 2f, color);
            }
        }
    }

    public void Dispose() => Raylib.UnloadTexture(dot);
}
