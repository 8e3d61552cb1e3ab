using System.Numerics;
using Snowline.Engine;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

/// <summary>
/// The way to go, read at a glance: an arrow on the HUD that turns to the way ahead from where the
/// player is heading (up: straight on, sideways: turn, down: it is behind), and a line that
/// says the next turn before it comes ("Turn left in 40 m", "Turn around"), with, where asked,
/// the distance along the way to the objective. It follows the player along the level's way,
/// given by the scene (a route line, the legs of a round, the trail to an animal).
/// </summary>
public sealed class WayGuide : Component
{
    /// <summary>What is being driven or steered; null hides the guide.</summary>
    public Func<Transform?> player = () => null;
    /// <summary>The way to the current objective; null hides the guide.</summary>
    public Func<RouteLine?> way = () => null;
    /// <summary>Where to go once the way has run out with work left behind (snow missed on the way), or null.</summary>
    public Func<Vector3?> beyond = () => null;
    /// <summary>Whether the camera that shows the player is on (a cut-scene turns it off, and the guide with it).</summary>
    public Func<bool> playing = () => true;
    public GameObject box = null!;
    public RectTransform[] bars = [];
    public Label text = null!;
    /// <summary>Adds "N m to go" under the turn, the distance along the way to the objective.</summary>
    public bool showDistance;
    /// <summary>How far along the way the arrow looks: it turns before a corner, not after it.</summary>
    public float lookAhead = 10f;
    /// <summary>How far ahead a turn is announced.</summary>
    public float announce = 90f;
    /// <summary>Seconds between text updates: the line is read at a glance, not every frame.</summary>
    public float refresh = 0.2f;

    RouteLine? line;
    float along, wait;
    Vector3? back;
    readonly List<(float At, float Angle)> turns = new();

    /// <summary>The angle the arrow is drawn at, degrees clockwise from straight up.</summary>
    public float PointerAngle { get; private set; }

    // The arrow's three bars, pointing up, in the HUD's units (x right, y down): the shaft and the two strokes of the head.
    static readonly (Vector2 Centre, float Turn)[] Shape = [(new(0f, 10f), 0f), (new(-11f, -27f), 45f), (new(11f, -27f), -45f)];

    protected override void LateUpdate()
    {
        var who = player();
        var current = way();
        bool show = who != null && current != null && playing();
        if (box.ActiveSelf != show) box.SetActive(show);
        if (!show) return;
        if (!ReferenceEquals(current, line))
        {
            line = current;
            along = line!.Project(who!.Position, 0f, line.Length);
            FindTurns(line);
            wait = 0f;
        }
        else along = line!.Project(who!.Position, along);

        Vector3 ahead = line.PointAt(along + lookAhead) - who.Position;
        if (line.Length - along < lookAhead) ahead = line.End - who.Position;
        back = line.Length - along < 6f && beyond() is Vector3 left && Vector3.Distance(left, who.Position) > 6f ? left : null;
        if (back is Vector3 missed) ahead = missed - who.Position;
        // From where the player points, which the view shows: a chase camera swings round after
        // the vehicle, and an arrow that waited for it would send the player too far.
        Vector3 look = who.Forward;
        float angle = ahead with { Y = 0f } is { } flat && flat.LengthSquared() > 1e-4f
            ? MathX.DeltaAngle(Rotation.Heading(look with { Y = 0f }), Rotation.Heading(flat)) : 0f;
        PointerAngle = angle;
        Draw(angle);

        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = refresh;
        text.Text = Say(who);
    }

    void Draw(float angle)
    {
        float r = angle * MathX.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        for (int i = 0; i < bars.Length && i < Shape.Length; i++)
        {
            var (centre, turn) = Shape[i];
            // Clockwise on a screen whose y grows downwards.
            bars[i].AnchoredPosition = new Vector2(centre.X * c - centre.Y * s, centre.X * s + centre.Y * c);
            bars[i].Transform.LocalRotation = Rotation.Euler(0f, 0f, angle + turn);
        }
    }

    string Say(Transform who)
    {
        if (back is Vector3 missed) return $"Back to the snow left\n{MathF.Ceiling(Vector3.Distance(missed, who.Position) / 5f) * 5f:0} m away";
        string turn;
        Vector3 facing = who.Forward with { Y = 0f };
        if (facing.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(facing), line!.DirectionAt(along)) < -0.3f && line.Length - along > 10f)
            turn = "Turn around";
        else
        {
            turn = "Straight on";
            foreach (var (at, bend) in turns)
            {
                float d = at - along;
                if (d < -4f) continue;
                if (d > announce) break;
                string side = bend > 0f ? "right" : "left";
                turn = d < 12f ? $"Turn {side} now" : $"Turn {side} in {MathF.Ceiling(d / 5f) * 5f:0} m";
                break;
            }
        }
        if (!showDistance) return turn;
        return $"{turn}\n{MathF.Ceiling(MathF.Max(0f, line!.Length - along) / 5f) * 5f:0} m to go";
    }

    // A turn is a bend of 40° or more; it is announced from where the bend starts.
    void FindTurns(RouteLine l)
    {
        turns.Clear();
        const float Step = 1f, Straight = 0.5f;
        float Bend(float at) => MathX.DeltaAngle(Rotation.Heading(l.DirectionAt(at)), Rotation.Heading(l.DirectionAt(at + Step)));
        for (float s = 0f; s < l.Length - Step;)
        {
            if (MathF.Abs(Bend(s)) < Straight) { s += Step; continue; }
            float start = s, total = 0f;
            while (s < l.Length - Step && MathF.Abs(Bend(s)) >= Straight)
            {
                total += Bend(s);
                s += Step;
            }
            if (MathF.Abs(total) >= 40f) turns.Add((start, total));
        }
    }

    /// <summary>The guide's box on the HUD, at (x, y) from the top left, reference units.</summary>
    public static WayGuide Build(Transform hud, float x, float y)
    {
        var back = Builders.Image(hud, "WayGuide", A.TopLeft, x, y, 520, 130, new Color(0.08f, 0.12f, 0.2f, 0.75f), 20f);
        back.RaycastTarget = false;
        var o = back.GameObject;
        var disc = Builders.Image(o.Transform, "Dial", A.Left, 15, 0, 110, 110, new Color(1f, 0.85f, 0.4f, 0.18f), 55f);
        disc.RaycastTarget = false;
        // The guide runs beside its box, which it switches off while there is no way to show.
        var guide = new GameObject(o.World, "WayGuide Driver", hud).AddComponent<WayGuide>();
        guide.box = o;
        var arrow = new Color(1f, 0.78f, 0.2f);
        guide.bars =
        [
            Bar(disc.Transform, "Shaft", 16, 56, arrow),
            Bar(disc.Transform, "HeadLeft", 16, 40, arrow),
            Bar(disc.Transform, "HeadRight", 16, 40, arrow),
        ];
        guide.text = Builders.Text(o.Transform, "Text", "", A.Left, 140, 0, 370, 120, 34f, align: TextAlign.Left);
        return guide;
    }

    static RectTransform Bar(Transform dial, string name, float width, float height, Color color)
    {
        var bar = Builders.Image(dial, name, A.Center, 0, 0, width, height, color);
        bar.RaycastTarget = false;
        return bar.GetComponent<RectTransform>()!;
    }
}
