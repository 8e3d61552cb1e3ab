/*
 * Builds the wolf, rabbit and bear out of plain shapes and gives them keyframe clips worked out
 * from small formulas. Quadruped lays out a tree of named pivots from a set of proportions, and
 * Clip samples a pose function into keys addressed by paths such as "Body/LegFL", so the pivot
 * names and those paths must stay in step. Each animal's method calls Quadruped first, since that
 * attaches the Animation, then adds its clips and picks the resting one. The rabbit and bear also
 * tie animator conditions to clip names, while the wolf's model goes back to BuildWolf, which
 * hands it to the AnimationLoader.
 */
using System.Numerics;
using Snowline.Engine;
using static Snowline.Game.Builders;
using ShapeKind = Snowline.Engine.Shape;

namespace Snowline.Game;

public static partial class WildernessScene
{
    /// <summary>Proportions of a four-legged animal built from boxes: body, head with snout and ears, tail, four legs.</summary>
    sealed record Build4(Vector3 Body, float Leg, float LegWidth, Vector3 Head, float Ear, float Tail, Color Fur, Color Belly, Color Dark);

    /// <summary>
    /// The first vector and the leg length fix the standing height: the trunk's centre is at 0.62 +
    /// 0.62 / 2 = 0.93 for the wolf, 0.47 for the rabbit and 1.325 for the bear.
    /// </summary>
    static readonly Build4 WolfLook = new(new(0.62f, 0.62f, 1.45f), 0.62f, 0.18f, new(0.42f, 0.4f, 0.5f), 0.18f, 0.75f,
        new Color(0.47f, 0.48f, 0.52f), new Color(0.78f, 0.78f, 0.8f), new Color(0.16f, 0.16f, 0.18f));
    static readonly Build4 RabbitLook = new(new(0.5f, 0.46f, 0.74f), 0.24f, 0.13f, new(0.36f, 0.34f, 0.38f), 0.44f, 0.14f,
        new Color(0.58f, 0.44f, 0.31f), new Color(0.9f, 0.85f, 0.76f), new Color(0.22f, 0.16f, 0.12f));
    static readonly Build4 BearLook = new(new(1.35f, 1.15f, 2.3f), 0.75f, 0.42f, new(0.75f, 0.7f, 0.75f), 0.16f, 0.22f,
        new Color(0.36f, 0.23f, 0.13f), new Color(0.45f, 0.31f, 0.19f), new Color(0.12f, 0.08f, 0.05f));

    /// <summary>
    /// The order matters: Quadruped puts even indices on the negative X side and the first two at
    /// the front.
    /// </summary>
    static readonly string[] Legs = ["LegFL", "LegFR", "LegBL", "LegBR"];

    /// <summary>
    /// The animal's drawn model under <paramref name="parent"/>: a "Body" pivot at hip height holding
    /// the trunk, a "Head" and a "Tail" pivot, and four leg pivots at the shoulders and hips, which
    /// the clips turn; <paramref name="longEars"/> gives it a rabbit's ears and round tail. Returns the
    /// model's root, which carries the clip player.
    /// </summary>
    static GameObject Quadruped(World world, Transform parent, string name, Build4 look, bool longEars = false)
    {
        var model = new GameObject(world, name, parent);
        var body = new GameObject(world, "Body", model.Transform);
        // The pivot is the trunk's centre. Clip works out the same height for its keys, so change
        // both together or the animal will jump when a clip starts.
        body.Transform.LocalPosition = new Vector3(0f, look.Leg + look.Body.Y * 0.5f, 0f);
        Shape(world, "Trunk", body.Transform, ShapeKind.Box, Vector3.Zero, look.Body, look.Fur, isStatic: false);
        // Narrower and shorter than the trunk, it shows only underneath: its bottom is at 0.3 +
        // 0.225 = 0.525 of the body height below the centre, just past the trunk's 0.5.
        Shape(world, "Belly", body.Transform, ShapeKind.Box, new Vector3(0f, -look.Body.Y * 0.3f, 0f),
            new Vector3(look.Body.X * 0.9f, look.Body.Y * 0.45f, look.Body.Z * 0.85f), look.Belly, isStatic: false);

        // As a child of the body, at the trunk's front face, the head follows the body's lift and
        // pitch, and its own keyed turn comes on top.
        var head = new GameObject(world, "Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0f, look.Body.Y * 0.35f, look.Body.Z * 0.5f);
        Shape(world, "Skull", head.Transform, ShapeKind.Box, new Vector3(0f, look.Head.Y * 0.3f, look.Head.Z * 0.4f), look.Head, look.Fur, isStatic: false);
        Shape(world, "Snout", head.Transform, ShapeKind.Box, new Vector3(0f, look.Head.Y * 0.12f, look.Head.Z * 1.0f),
            new Vector3(look.Head.X * 0.5f, look.Head.Y * 0.45f, look.Head.Z * 0.55f), look.Belly, isStatic: false);
        Shape(world, "Nose", head.Transform, ShapeKind.Box, new Vector3(0f, look.Head.Y * 0.25f, look.Head.Z * 1.28f),
            new Vector3(look.Head.X * 0.22f, look.Head.Y * 0.18f, look.Head.Z * 0.1f), look.Dark, isStatic: false);
        foreach (float side in new[] { -1f, 1f })
        {
            Shape(world, "Eye", head.Transform, ShapeKind.Box, new Vector3(side * look.Head.X * 0.3f, look.Head.Y * 0.5f, look.Head.Z * 0.66f),
                new Vector3(look.Head.X * 0.12f, look.Head.Y * 0.12f, 0.03f), look.Dark, isStatic: false);
            // The skull's top is at 0.3 + 0.5 = 0.8 of the head height, so raising the ear by half
            // its length stands its base exactly there.
            var ear = Shape(world, "Ear", head.Transform, longEars ? ShapeKind.Box : ShapeKind.Cone,
                new Vector3(side * look.Head.X * 0.3f, look.Head.Y * 0.8f + look.Ear * 0.5f, look.Head.Z * 0.25f),
                longEars ? new Vector3(look.Ear * 0.25f, look.Ear, look.Ear * 0.12f) : new Vector3(look.Ear, look.Ear, look.Ear * 0.6f), look.Fur, isStatic: false);
            if (longEars) ear.Transform.LocalRotation = Rotation.Euler(-12f, 0f, side * 10f);
        }

        var tail = new GameObject(world, "Tail", body.Transform);
        // The pivot is on the trunk's rear face and the brush is centred half its length behind
        // it, so the tail swings from its root.
        tail.Transform.LocalPosition = new Vector3(0f, look.Body.Y * 0.3f, -look.Body.Z * 0.5f);
        if (longEars)
            Shape(world, "Fluff", tail.Transform, ShapeKind.Sphere, new Vector3(0f, 0f, -0.07f), new Vector3(0.22f, 0.22f, 0.22f), look.Belly, isStatic: false);
        else
            Shape(world, "Brush", tail.Transform, ShapeKind.Box, new Vector3(0f, 0f, -look.Tail * 0.5f),
                new Vector3(look.LegWidth * 0.9f, look.LegWidth * 0.9f, look.Tail), look.Fur, isStatic: false);
        // The same 25 degrees as Pose's default TailPitch, so poses that leave the tail alone keep
        // this rest angle.
        tail.Transform.LocalRotation = Rotation.Euler(25f, 0f, 0f);

        for (int i = 0; i < 4; i++)
        {
            // Half a leg's width inward keeps the leg's outer side flush with the trunk: 0.31 -
            // 0.09 = 0.22 for the wolf.
            float x = (i % 2 == 0 ? -1f : 1f) * (look.Body.X * 0.5f - look.LegWidth * 0.5f);
            float z = (i < 2 ? 1f : -1f) * (look.Body.Z * 0.5f - look.LegWidth * 0.7f);
            var leg = new GameObject(world, Legs[i], body.Transform);
            // The hip is 0.02 inside the trunk, so no gap opens as the leg swings. For the wolf it
            // is 0.64 above the ground, and the leg box reaches 0.31 + 0.33 = 0.64 below it, just
            // touching the snow.
            leg.Transform.LocalPosition = new Vector3(x, -look.Body.Y * 0.5f + 0.02f, z);
            Shape(world, "Leg", leg.Transform, ShapeKind.Box, new Vector3(0f, -look.Leg * 0.5f, 0f), new Vector3(look.LegWidth, look.Leg + 0.04f, look.LegWidth), look.Fur, isStatic: false);
            Shape(world, "Paw", leg.Transform, ShapeKind.Box, new Vector3(0f, -look.Leg + 0.03f, look.LegWidth * 0.15f),
                new Vector3(look.LegWidth * 1.1f, 0.06f, look.LegWidth * 1.35f), look.Dark, isStatic: false);
        }
        // It belongs on the root, because the clip paths start at "Body", the root's child.
        model.AddComponent<Animation>();
        return model;
    }

    /// <summary>A pose of the model: body lift, pitch and roll; head and tail turns; the four legs' swing (forward positive).</summary>
    readonly record struct Pose(float Lift = 0f, float Pitch = 0f, float Roll = 0f, float HeadPitch = 0f, float HeadYaw = 0f,
        float TailPitch = 25f, float TailYaw = 0f, float FL = 0f, float FR = 0f, float BL = 0f, float BR = 0f, float Forward = 0f);

    /// <summary>A clip keyed from a pose function over its length, every part at every key, so no clip leaves another's pose behind.</summary>
    static AnimationClip Clip(string name, WrapMode wrap, float length, int keys, Build4 look, Func<float, Pose> pose)
    {
        var clip = new AnimationClip(name, wrap);
        // Position keys replace the body's local position rather than add to it, so the rest
        // height has to be part of each one.
        float hip = look.Leg + look.Body.Y * 0.5f;
        // The end is included, giving keys + 1 samples: the walk's 0.9 seconds at 12 keys makes 13
        // keys, 0.075 seconds apart. A looping pose must therefore be the same at 0 and 1, or the
        // clip jerks as it wraps.
        for (int k = 0; k <= keys; k++)
        {
            float t = length * k / keys;
            // The pose sees the fraction of the clip, not seconds; the cast avoids integer
            // division, which would give 0 until the last key.
            var p = pose((float)k / keys);
            clip.Position(t, new Vector3(0f, hip + p.Lift, p.Forward), "Body");
            clip.Rotation(t, new Vector3(p.Pitch, 0f, p.Roll), "Body");
            clip.Rotation(t, new Vector3(p.HeadPitch, p.HeadYaw, 0f), "Body/Head");
            clip.Rotation(t, new Vector3(p.TailPitch, p.TailYaw, 0f), "Body/Tail");
            // A positive turn about X swings a hanging leg backwards, so the sign is flipped to
            // keep forward positive in Pose.
            clip.Rotation(t, new Vector3(-p.FL, 0f, 0f), "Body/LegFL");
            clip.Rotation(t, new Vector3(-p.FR, 0f, 0f), "Body/LegFR");
            clip.Rotation(t, new Vector3(-p.BL, 0f, 0f), "Body/LegBL");
            clip.Rotation(t, new Vector3(-p.BR, 0f, 0f), "Body/LegBR");
        }
        return clip;
    }

    /// <summary>
    /// Phase counts in cycles, not radians: 0.25 starts the wave at its peak. Only whole numbers of
    /// cycles close a loop cleanly.
    /// </summary>
    static float Wave(float k, float cycles = 1f, float phase = 0f) => MathF.Sin((k * cycles + phase) * MathF.Tau);

    // A walk moves the legs in diagonal pairs; a run (gallop) moves front and back pairs together.
    static Pose Walk(float k, float swing, float bob) => new(
        Lift: bob * MathF.Abs(Wave(k)), HeadPitch: 4f * Wave(k, 2f), TailYaw: 12f * Wave(k),
        FL: swing * Wave(k), BR: swing * Wave(k), FR: -swing * Wave(k), BL: -swing * Wave(k));

    /// <summary>
    /// The lift stays between 0 and bob, and the pitch runs a quarter cycle ahead of it. The 0.08
    /// phase sets one leg of each pair slightly off the other, so they don't move as one.
    /// </summary>
    static Pose Gallop(float k, float swing, float bob) => new(
        Lift: bob * (0.5f + 0.5f * Wave(k)), Pitch: 6f * Wave(k, 1f, 0.25f), HeadPitch: -6f * Wave(k), TailPitch: 10f,
        FL: swing * Wave(k), FR: swing * Wave(k, 1f, 0.08f), BL: -swing * Wave(k), BR: -swing * Wave(k, 1f, 0.08f));

    /// <summary>
    /// Rises from 0 to 1 at the middle and falls back to 0. The clamp keeps it at rest outside
    /// 0..1, so scaled arguments make shorter or later strokes: Bell(k * 1.5f) peaks at a third and
    /// is over by two thirds.
    /// </summary>
    static float Bell(float k) => MathF.Sin(MathF.PI * MathX.Clamp01(k));

    /// <summary>The wolf's model with its seven legacy clips.</summary>
    static GameObject WolfModel(World world, Transform parent)
    {
        var look = WolfLook;
        var model = Quadruped(world, parent, "WolfModel", look);
        var clips = model.GetComponent<Animation>()!;
        clips.AddClip(Clip("idleNormal", WrapMode.Loop, 2.4f, 12, look, k => new(Lift: 0.015f * Wave(k), HeadYaw: 8f * Wave(k), TailYaw: 10f * Wave(k, 2f))));
        clips.AddClip(Clip("walk", WrapMode.Loop, 0.9f, 12, look, k => Walk(k, 26f, 0.04f)));
        clips.AddClip(Clip("run", WrapMode.Loop, 0.55f, 12, look, k => Gallop(k, 42f, 0.12f)));
        // The head strikes down by 22 degrees at a third of the clip, then jerks up by 10 at two
        // thirds, when the first bell has ended and the second peaks.
        clips.AddClip(Clip("standBite", WrapMode.Once, 0.6f, 8, look, k => new(
            Pitch: 10f * Bell(k), Forward: 0.25f * Bell(k), HeadPitch: 22f * Bell(k * 1.5f) - 10f * Bell(k * 1.5f - 0.5f),
            TailPitch: 10f, FL: 20f * Bell(k), FR: 20f * Bell(k), BL: -10f * Bell(k), BR: -10f * Bell(k))));
        clips.AddClip(Clip("getHit", WrapMode.Once, 0.7f, 8, look, k => new(
            Pitch: 14f * Bell(k), HeadPitch: 45f * Bell(k), Lift: -0.05f * Bell(k), TailYaw: 15f * Wave(k, 2f))));
        // Sits back on its haunches, chest up and muzzle to the sky.
        clips.AddClip(Clip("howl", WrapMode.Once, 2.6f, 16, look, k => new(
            Pitch: -32f * MathX.Clamp01(Bell(k) * 1.6f), HeadPitch: -50f * MathX.Clamp01(Bell(k) * 1.4f), Lift: 0.1f * Bell(k), TailPitch: -10f,
            FL: -8f * Bell(k), FR: -8f * Bell(k), BL: 38f * MathX.Clamp01(Bell(k) * 1.6f), BR: 38f * MathX.Clamp01(Bell(k) * 1.6f))));
        // The fall is complete at 1 / 1.4, about 0.71 seconds, with the body's centre down from
        // 0.93 to 0.465; head and legs go on settling to the end. ClampForever then holds the last
        // pose.
        clips.AddClip(Clip("death", WrapMode.ClampForever, 1.0f, 8, look, k => new(
            Roll: 88f * MathX.Clamp01(k * 1.4f), Lift: -look.Leg * 0.75f * MathX.Clamp01(k * 1.4f), HeadPitch: 20f * k, TailPitch: 0f,
            FL: 20f * k, FR: 10f * k, BL: -15f * k, BR: -5f * k)));
        clips.Clip = clips["idleNormal"].Clip;
        return model;
    }

    /// <summary>The rabbit's model and its four clips, started by the animator's "isIdle", "isHop", "isRun" and "isDead".</summary>
    static GameObject RabbitModel(World world, Transform parent, Animator animator)
    {
        var look = RabbitLook;
        var model = Quadruped(world, parent, "RabbitModel", look, longEars: true);
        var clips = model.GetComponent<Animation>()!;
        var sit = clips.AddClip(Clip("Idle", WrapMode.Loop, 1.6f, 8, look, k => new(Pitch: -12f, HeadPitch: 6f * Wave(k, 2f), FL: 10f, FR: 10f, BL: -35f, BR: -35f, Lift: -0.05f)));
        // Starts and ends at the sitting pitch of -12 and reaches +2 at the top of the hop.
        clips.AddClip(Clip("Hop", WrapMode.Loop, 0.7f, 8, look, k => new(Pitch: -12f + 14f * Bell(k), Lift: 0.12f * Bell(k), FL: 30f * Wave(k), FR: 30f * Wave(k), BL: -40f * Wave(k), BR: -40f * Wave(k))));
        // Replaces the tail pitch of 10 that Gallop sets.
        clips.AddClip(Clip("Run", WrapMode.Loop, 0.35f, 8, look, k => Gallop(k, 50f, 0.18f) with { TailPitch = 30f }));
        clips.AddClip(Clip("Dead", WrapMode.ClampForever, 0.6f, 6, look, k => new(Roll: 90f * k, Lift: -0.18f * k, HeadPitch: 15f * k, FL: 20f, FR: 20f, BL: -20f, BR: -20f)));
        clips.Clip = sit.Clip;
        // The clip is found by its name at run time, so renaming one means changing its string
        // here too.
        animator.When("isIdle").Then(clips, nameof(Animation.Play), "Idle");
        animator.When("isHop").Then(clips, nameof(Animation.Play), "Hop");
        animator.When("isRun").Then(clips, nameof(Animation.Play), "Run");
        animator.When("isDead").Then(clips, nameof(Animation.Play), "Dead");
        return model;
    }

    /// <summary>The bear's model and its four clips, started by the animator's "isRun", "isAttack" and "isDead".</summary>
    static GameObject BearModel(World world, Transform parent, Animator animator)
    {
        var look = BearLook;
        var model = Quadruped(world, parent, "BearModel", look);
        var clips = model.GetComponent<Animation>()!;
        var idle = clips.AddClip(Clip("Idle", WrapMode.Loop, 3f, 12, look, k => new(Lift: 0.03f * Wave(k), HeadYaw: 15f * Wave(k), HeadPitch: 8f)));
        clips.AddClip(Clip("Run", WrapMode.Loop, 0.8f, 12, look, k => Gallop(k, 30f, 0.12f)));
        // Rears up and swipes with both front paws.
        clips.AddClip(Clip("Attack", WrapMode.Loop, 1.1f, 12, look, k => new(
            Pitch: -40f * Bell(k), Lift: 0.5f * Bell(k), HeadPitch: 15f - 25f * Bell(k), FL: 70f * Bell(k * 1.3f), FR: 70f * Bell(k * 1.3f - 0.2f),
            BL: 30f * Bell(k), BR: 30f * Bell(k))));
        // Rolls the opposite way to the wolf and is down after 1.2 / 1.3, about 0.92 seconds, with
        // the body's centre at 1.325 - 0.525 = 0.8.
        clips.AddClip(Clip("Dead", WrapMode.ClampForever, 1.2f, 8, look, k => new(
            Roll: -85f * MathX.Clamp01(k * 1.3f), Lift: -look.Leg * 0.7f * MathX.Clamp01(k * 1.3f), HeadPitch: 25f * k, FL: 20f, FR: 20f, BL: -20f, BR: -20f)));
        clips.Clip = idle.Clip;
        // Unlike the rabbit's, the bear's conditions go through a ClipSwitch instead of straight
        // to Play. Its hold and final names must match clips added above, and the 0.9 second hold
        // is shorter than one 1.1 second swipe.
        var switcher = model.AddComponent<ClipSwitch>();
        switcher.clips = clips;
        switcher.holdClip = "Attack";
        switcher.holdSeconds = 0.9f;
        switcher.finalClip = "Dead";
        animator.When("isRun").Then(switcher, nameof(ClipSwitch.show), "Run");
        animator.When("isAttack").Then(switcher, nameof(ClipSwitch.show), "Attack");
        animator.When("isDead").Then(switcher, nameof(ClipSwitch.show), "Dead");
        return model;
    }
}
