using System.Numerics;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Bench;

/// <summary>
/// What a person sees of a level this frame, and nothing more: the HUD as drawn (the way arrow's
/// angle, the texts, the buttons up), the player's own vehicle or animal, and the things of a
/// kind that stand inside the camera's view and are not hidden behind something drawn. The
/// guided player reads the level through this alone.
/// </summary>
sealed class GuidedEyes
{
    readonly World world;
    readonly DrawnScene blockers;
    readonly List<GameObject> players;

    public GuidedEyes(World world)
    {
        this.world = world;
        players = world.AllComponents<MeshRenderer>().Select(r => PlayerOf(r.GameObject)).OfType<GameObject>().Distinct().ToList();
        blockers = new DrawnScene(world, r => PlayerOf(r.GameObject) == null && r.GameObject.Tag != "snow"
            && r.GetComponentInParent<SnowField>() == null && !(r.Emissive && r.Color.A < 1f));
    }

    static GameObject? PlayerOf(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.Tag == "Player") return t.GameObject;
        return null;
    }

    public void Refresh() => blockers.Refresh();

    /// <summary>The player's own vehicle or animal: on screen, in the middle of the view.</summary>
    public Transform? Me => players.FirstOrDefault(p => p.ActiveInHierarchy)?.Transform;

    Transform? View => Camera.Active(world)?.Transform;

    /// <summary>The way arrow's drawn angle (degrees clockwise from up), while it is on screen.</summary>
    public float? Pointer
    {
        get
        {
            var guide = world.FindObjectOfType<WayGuide>();
            if (guide == null || !guide.box.ActiveInHierarchy) return null;
            return MathX.DeltaAngle(0f, guide.bars[0].Transform.EulerAngles.Z);
        }
    }

    /// <summary>
    /// The bearing a 3D pointer on screen is drawn at (a <see cref="LookAtTargetController"/>
    /// turned to the next ring), degrees clockwise from the view's heading, while it shows.
    /// </summary>
    public float? PointerInView
    {
        get
        {
            var pointer = world.FindObjectOfType<LookAtTargetController>();
            var view = View;
            if (pointer == null || view == null || !pointer.GameObject.ActiveInHierarchy) return null;
            var look = pointer.GetComponentsInChildren<MeshRenderer>();
            if (look.Length == 0 || !look.Any(r => r.Visible)) return null;
            Vector3 f = pointer.Transform.Forward with { Y = 0f };
            if (f.LengthSquared() < 1e-6f) return null;
            return MathX.DeltaAngle(Rotation.Heading(view.Forward with { Y = 0f }), Rotation.Heading(f));
        }
    }

    /// <summary>How far below the horizon that 3D pointer is drawn, degrees, while it shows.</summary>
    public float? PointerDip
        => PointerInView == null ? null : MathF.Asin(Math.Clamp(-world.FindObjectOfType<LookAtTargetController>()!.Transform.Forward.Y, -1f, 1f)) * MathX.Rad2Deg;

    /// <summary>The way guide's text as shown ("Turn left in 40 m"), or "".</summary>
    public string WayText
    {
        get
        {
            var guide = world.FindObjectOfType<WayGuide>();
            return guide != null && guide.box.ActiveInHierarchy ? guide.text.Text : "";
        }
    }

    /// <summary>Whether a button with this caption is up on the HUD.</summary>
    public bool ButtonShown(string caption)
        => world.AllComponents<Button>().Any(b => b.GameObject.ActiveInHierarchy && b.Interactable
            && b.GetComponentInChildren<Label>() is { } l && l.Text == caption);

    /// <summary>
    /// Things carrying a <typeparamref name="T"/> that the camera shows now: inside its view and not
    /// hidden. Each as where it is seen, how far from the player and at what bearing from the
    /// camera's heading (degrees clockwise) and elevation from the player.
    /// </summary>
    public List<Sighting> Seen<T>() where T : Component
    {
        var seen = new List<Sighting>();
        var view = View;
        var me = Me;
        var camera = view?.GameObject.GetComponent<Camera>();
        if (view == null || me == null || camera == null) return seen;
        foreach (var thing in world.FindObjectsOfType<T>())
        {
            if (!thing.GameObject.ActiveInHierarchy) continue;
            var looks = thing.GetComponentsInChildren<MeshRenderer>();
            if (looks.Length == 0) continue;
            Vector3 at = looks.Select(r => new DrawnShape(r).Bounds.Center).Aggregate(Vector3.Zero, (a, b) => a + b) / looks.Length;
            Vector3 to = at - view.Position;
            float depth = Vector3.Dot(to, view.Forward);
            if (depth < camera.Near || depth > camera.Far) continue;
            float side = Vector3.Dot(to, view.Right), up = Vector3.Dot(to, view.Up);
            float halfV = camera.FieldOfView * 0.5f * MathX.Deg2Rad, halfH = MathF.Atan(MathF.Tan(halfV) * 16f / 9f);
            if (MathF.Abs(side) > depth * MathF.Tan(halfH) || MathF.Abs(up) > depth * MathF.Tan(halfV)) continue;
            if (blockers.Blocker(view.Position, at) is { } b && !b.Transform.IsChildOf(thing.Transform)) continue;
            Vector3 fromMe = at - me.Position;
            float flat = MathF.Sqrt(fromMe.X * fromMe.X + fromMe.Z * fromMe.Z);
            float bearing = MathX.DeltaAngle(Rotation.Heading(view.Forward with { Y = 0f }), Rotation.Heading(fromMe with { Y = 0f }));
            seen.Add(new Sighting(thing, flat, bearing, MathF.Atan2(fromMe.Y, MathF.Max(flat, 0.1f)) * MathX.Rad2Deg));
        }
        return seen.OrderBy(s => s.Distance).ToList();
    }
}

/// <summary>A thing on screen: what it is, how far, its bearing from the view's heading and its elevation from the player.</summary>
readonly record struct Sighting(Component Thing, float Distance, float Bearing, float Elevation);
