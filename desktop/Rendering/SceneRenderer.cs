using System.Numerics;
using Raylib_cs;
using Snowline.Engine;
using EngineCamera = Snowline.Engine.Camera;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Draws what the engine's scene holds, through the active camera: static pieces in merged
/// cells, the rest one draw each, blob shadows under vehicles, particles and world labels. Past
/// the fog's end nothing is drawn.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly EngineColor DefaultSky = new(0.72f, 0.8f, 0.9f);

    readonly LitShader shader = new();
    readonly Dictionary<Shape, Mesh> shapes = new();
    readonly Mesh shadowDisc;
    readonly StaticBatches batches = new();
    readonly OcclusionGrid occlusion = new();
    readonly Particles particles = new();
    readonly MovingBatch moving = new();
    readonly List<(MeshRenderer Renderer, float Distance)> transparent = new();
    readonly List<MeshRenderer> shadows = new();
    readonly FrameWorker worker;

    // What the worker's part of a frame looks at: set before it starts, left alone until it ends.
    World? frameWorld;
    Vector3 frameEye, frameForward;
    ViewVolume frameView;
    Camera3D frameCamera;
    float frameFogEnd, frameDelta;
    RenderStats workerStats;

    public SceneRenderer()
    {
        worker = new FrameWorker("Snowline moving pieces", PrepareMoving);
        foreach (Shape s in Enum.GetValues<Shape>())
        {
            var t = Geometry.Of(s);
            shapes[s] = Geometry.Upload(t.Positions, t.Normals, ReadOnlySpan<uint>.Empty);
        }
        var (p, n, a) = Geometry.ShadowDisc();
        var colors = a.Select(alpha => Geometry.Pack(new EngineColor(0.05f, 0.07f, 0.1f, alpha * 0.5f))).ToArray();
        shadowDisc = Geometry.Upload(p, n, colors);
    }

    /// <summary>When false, every renderer is drawn on its own (the benchmark's naive loop).</summary>
    public bool Batching { get; set; } = true;

    /// <summary>When false, nothing is culled to the view or the fog (unbatched drawing only).</summary>
    public bool Culling { get; set; } = true;

    /// <summary>When false, what lies behind the big boxes is drawn too (batched drawing only).</summary>
    public bool Occlusion { get; set; } = true;

    /// <summary>When false, props are drawn in their near form however far they are (batched drawing only).</summary>
    public bool FarForms { get; set; } = true;

    bool Culls => Batching || Culling;
    bool Occludes => Batching && Occlusion;

    public RenderStats Stats;

    /// <summary>
    /// Parts of the screen (pixels from the top left) that the UI drawn after the scene will
    /// cover, with the colour it covers them in (<see cref="UIRenderer.Hiding"/>): set before
    /// <see cref="Draw"/>, they are filled first and nearest, so the scene's pixels there fail the
    /// depth test before they are shaded. They are filled in that colour with or without a camera.
    /// </summary>
    public List<(Engine.Rect Rect, EngineColor Color)> Covered { get; } = new();

    /// <summary>
    /// The UI's dimming over the whole screen (<see cref="UIRenderer.Beneath"/>): set before
    /// <see cref="Draw"/>, everything the scene draws is seen through it, so the UI need not draw it.
    /// </summary>
    public Veil Veil { get; set; }
    Veil shadersVeil;

    /// <summary>The raylib camera of the last frame (world labels and tests use it).</summary>
    public Camera3D LastCamera { get; private set; }

    public void Draw(World world, int width, int height, float realDelta)
    {
        Stats = default;
        var cam = EngineCamera.Active(world);
        if (cam == null)
        {
            Raylib.ClearBackground(Veil.Over(ToRaylib(DefaultSky)));
            foreach (var (r, c) in Covered) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRaylib(c with { A = 1f }));
            return;
        }
        var t = cam.Transform;
        Vector3 eye = t.Position + cam.Shake;
        Quaternion rotation = t.Rotation;
        float fogEnd = MathF.Max(cam.Near + 1f, MathF.Min(cam.Far, cam.FogEnd));
        float fogStart = MathX.Clamp(cam.FogStart, 0f, fogEnd);
        float aspect = height > 0 ? width / (float)height : 16f / 9f;
        var view = new ViewVolume(eye, rotation, cam.FieldOfView, aspect, cam.Near, Culls ? fogEnd : float.MaxValue / 4);

        var camera3D = new Camera3D
        {
            Position = Space.ToRaylib(eye),
            Target = Space.ToRaylib(eye + Vector3.Transform(Vector3.UnitZ, rotation)),
            Up = Space.ToRaylib(Vector3.Transform(Vector3.UnitY, rotation)),
            FovY = MathX.Clamp(cam.FieldOfView, 5f, 170f),
            Projection = CameraProjection.Perspective,
        };
        LastCamera = camera3D;

        Raylib.ClearBackground(Veil.Over(ToRaylib(cam.Background)));
        if (Veil != shadersVeil)
        {
            shadersVeil = Veil;
            shader.SetVeil(Veil);
            particles.SetVeil(Veil);
        }
        Rlgl.SetClipPlanes(MathF.Max(0.05f, cam.Near), fogEnd + 5f);
        Raylib.BeginMode3D(camera3D);
        if (Covered.Count > 0) FillCovered(eye, rotation, MathF.Max(0.05f, cam.Near), camera3D.FovY, aspect, width, height);

        var (sunDir, sun, ambient) = Lighting(world);
        var sky = cam.Background;
        float tanHalfY = MathF.Tan(camera3D.FovY * MathF.PI / 360f);
        shader.SetFrame(Space.ToRaylib(eye), Space.ToRaylib(sunDir), sun, ambient, new Vector3(sky.R, sky.G, sky.B), fogStart, fogEnd,
            tanHalfY * aspect, tanHalfY, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());

        transparent.Clear();
        shadows.Clear();
        if (Batching)
        {
            // Static pieces are drawn by their cells, which hear of changes from the registry;
            // only the moving renderers (and see-through static ones) are visited each frame.
            batches.Sync(world);
            batches.FarFrom = FarForms ? StaticBatches.FarDistance(height, camera3D.FovY) : float.PositiveInfinity;
            batches.FarthestFrom = FarForms ? StaticBatches.FoggedDistance(fogStart, fogEnd) : float.PositiveInfinity;
            Stats.Objects += batches.PieceCount;
            occlusion.Begin(eye, rotation, cam.FieldOfView, aspect, cam.Near);
            if (Occludes) batches.AddOccluders(occlusion, view);
            occlusion.End();
            Stats.Occluders = occlusion.Occluders;
            (frameWorld, frameEye, frameForward, frameView) = (world, eye, Vector3.Transform(Vector3.UnitZ, rotation), view);
            (frameCamera, frameFogEnd, frameDelta) = (camera3D, fogEnd, realDelta);
            worker.Begin();
            try { DrawCells(view, eye); }
            finally { worker.Wait(); }
            Stats.Objects += workerStats.Objects;
            Stats.Culled += workerStats.Culled;
            Stats.Hidden += workerStats.Hidden;
            DrawMoving();
        }
        else
        {
            foreach (var r in world.Rendering.MeshRenderers) Visit(r, eye, view, ref Stats);
            particles.Update(world, realDelta, eye, Vector3.Transform(Vector3.UnitZ, rotation));
            particles.Prepare(camera3D, fogEnd, eye, view);
        }
        FinishFrame(world, view);
    }

    // Quads just past the near plane, under the parts of the screen the UI covers.
    void FillCovered(Vector3 eye, Quaternion rotation, float near, float fovY, float aspect, int width, int height)
    {
        float depth = near * 1.05f;
        float halfY = MathF.Tan(fovY * MathF.PI / 360f) * depth, halfX = halfY * aspect;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation), up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 center = eye + Vector3.Transform(Vector3.UnitZ, rotation) * depth;
        Vector3 At(float px, float py) => Space.ToRaylib(center + right * ((2f * px / width - 1f) * halfX) + up * ((1f - 2f * py / height) * halfY));
        foreach (var (r, c) in Covered)
        {
            if (r.Width <= 0 || r.Height <= 0) continue;
            var color = ToRaylib(c with { A = 1f });
            Vector3 a = At(r.X, r.Y), b = At(r.XMax, r.Y), d = At(r.X, r.YMax), e = At(r.XMax, r.YMax);
            // Both windings: which one faces the camera depends on the mirrored axis.
            Raylib.DrawTriangle3D(a, d, b, color);
            Raylib.DrawTriangle3D(b, d, e, color);
            Raylib.DrawTriangle3D(a, b, d, color);
            Raylib.DrawTriangle3D(b, e, d, color);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The worker's part of a frame, beside the cells' draws: which moving pieces are seen, placed
    /// and lit, and the particles moved and written. Nothing here touches the GPU or what the
    /// cells' draws use; the drawing thread picks it up once both are done.
    /// </summary>
    void PrepareMoving()
    {
        var world = frameWorld!;
        var view = frameView;
        workerStats = default;
        foreach (var r in world.Rendering.DynamicMeshRenderers) Visit(r, frameEye, view, ref workerStats);
        foreach (var r in batches.Loose) Visit(r, frameEye, view, ref workerStats);
        particles.Update(world, frameDelta, frameEye, frameForward);
        particles.Prepare(frameCamera, frameFogEnd, frameEye, view);
    }

    void Visit(MeshRenderer r, Vector3 eye, in ViewVolume view, ref RenderStats stats)
    {
        if (!r.Visible || !r.IsActiveAndEnabled) return;
        stats.Objects++;
        if (r.CastShadow) shadows.Add(r);
        var m = Space.ObjectMatrix(r);
        if (Culls)
        {
            Vector3 center = m.Translation;
            float radius = 0.5f * (r.Size * r.Transform.LossyScale).Length();
            if (!view.Sees(center, radius)) { stats.Culled++; return; }
            if (Occludes && occlusion.Hides(center - new Vector3(radius), center + new Vector3(radius))) { stats.Hidden++; return; }
        }
        if (r.Color.A < 0.999f)
        {
            transparent.Add((r, Vector3.DistanceSquared(m.Translation, eye)));
            return;
        }
        if (Batching) moving.Add(r.Shape, Space.ToRaylib(m), r.Color, r.Emissive, shader.Light);
        else DrawOne(r, m);
    }

    // The static cells: rebuilt where they changed, then drawn, opaque, with the prelit shader
    // (left bound for the moving pieces).
    void DrawCells(in ViewVolume view, Vector3 eye)
    {
        batches.EndFrame(shader.Light, view, eye);
        // The solids are opaque: blending them would only read back the pixels they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        shader.UsePrelit();
        Stats.DrawCalls += batches.Draw(view, eye, Occludes ? occlusion : null, out int culledParts, out int hiddenParts, shader);
        Stats.Culled += culledParts;
        Stats.Hidden += hiddenParts;
        Stats.Cells = batches.CellCount;
        Stats.Rebuilt = batches.RebuildsLastFrame;
        Stats.Waiting = batches.WaitingCells;
        Stats.CellVertices = batches.Vertices;
        Stats.Triangles += batches.Triangles;
    }

    // After the cells, which they are prepared beside: they cover little of the screen, so
    // drawing them over the cells costs the rasteriser little.
    void DrawMoving()
    {
        if (moving.Triangles > 0) Stats.DrawCalls++;
        Stats.Triangles += moving.Triangles;
        moving.Draw();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
    }

    void FinishFrame(World world, in ViewVolume view)
    {
        // Soft shadows and see-through things go over the solids without writing depth.
        Rlgl.DisableDepthMask();
        shader.SetEmissive(true);
        shader.SetColor(Raylib_cs.Color.White);
        foreach (var r in shadows) DrawShadow(world, r, view);
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (r, _) in transparent) DrawOne(r, Space.ObjectMatrix(r));
        shader.SetEmissive(false);

        particles.Draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Stats.Particles = particles.Alive;

        Raylib.EndMode3D();
    }

    void DrawOne(MeshRenderer r, in Matrix4x4 m)
    {
        shader.SetEmissive(r.Emissive);
        shader.SetColor(ToRaylib(r.Color));
        var mesh = shapes[r.Shape];
        Raylib.DrawMesh(mesh, shader.Material, Space.ForRaylib(Space.ToRaylib(m)));
        Stats.Triangles += mesh.TriangleCount;
        Stats.DrawCalls++;
    }

    void DrawShadow(World world, MeshRenderer r, in ViewVolume view)
    {
        var t = r.Transform;
        Vector3 size = r.Size * t.LossyScale;
        Vector3 p = t.Position;
        if (!view.Sees(p, size.Length())) return;
        float bottom = p.Y - MathF.Abs(size.Y) * 0.5f;
        float ground = 0f;
        if (world.Physics.Raycast(new Vector3(p.X, bottom + 0.05f, p.Z), -Vector3.UnitY, out var hit, 40f)) ground = hit.Point.Y;
        if (bottom - ground > 12f) return;
        float yaw = MathF.Atan2(t.Forward.X, t.Forward.Z);
        var m = Matrix4x4.CreateScale(MathF.Abs(size.X) * 1.5f, 1f, MathF.Abs(size.Z) * 1.35f)
              * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, ground + 0.04f, p.Z);
        Raylib.DrawMesh(shadowDisc, shader.Material, Space.ForRaylib(Space.ToRaylib(m)));
        Stats.DrawCalls++;
    }

    static (Vector3 Direction, Vector3 Sun, Vector3 Ambient) Lighting(World world)
    {
        foreach (var light in world.Rendering.Lights)
        {
            if (!light.IsActiveAndEnabled || light.Kind != LightKind.Directional) continue;
            var c = light.Color;
            var a = light.Ambient;
            return (light.Transform.Forward, new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B));
        }
        return (Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), new Vector3(0.9f), new Vector3(0.5f, 0.55f, 0.62f));
    }

    /// <summary>Labels in the world, drawn as screen text that faces the camera and shrinks with distance.</summary>
    public void DrawWorldText(World world, Fonts fonts, int width, int height)
    {
        var cam = EngineCamera.Active(world);
        if (cam == null) return;
        Vector3 eye = cam.Transform.Position, forward = cam.Transform.Forward;
        float fogEnd = MathF.Min(cam.Far, cam.FogEnd);
        float pixelsPerUnitAt1 = height / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        foreach (var text in world.Rendering.WorldTexts)
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text)) continue;
            Vector3 p = text.Transform.Position;
            float depth = Vector3.Dot(p - eye, forward);
            if (depth < cam.Near || depth > fogEnd) continue;
            Vector2 screen = Raylib.GetWorldToScreenEx(Space.ToRaylib(p), LastCamera, width, height);
            float px = MathX.Clamp(text.Size * pixelsPerUnitAt1 / depth, 12f, 96f);
            var c = text.Color;
            float fade = 1f - MathX.Clamp01((depth - cam.FogStart) / MathF.Max(1f, fogEnd - cam.FogStart));
            fonts.DrawText(text.Text, screen, px, new EngineColor(c.R, c.G, c.B, c.A * fade), TextAlign.Center, bold: true, shadow: true, centerVertically: true, Veil);
        }
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c)
        => new((byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
               (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        worker.Dispose();
        batches.Dispose();
        particles.Dispose();
        moving.Dispose();
        foreach (var m in shapes.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(shadowDisc);
        shader.Dispose();
    }
}
