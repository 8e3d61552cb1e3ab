using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Plays the wolf with the player's own controls: the "Horizontal" and vertical axes to walk, and
/// presses and releases of the on-screen action buttons. It follows the trails to the current
/// objective (running on the long stretches), scratches a rabbit until it lies still and eats it,
/// howls inside a howling spot, and fights a bear a few scratches at a time, backing off between
/// rounds. Like a player it waits for the mission text to go away.
/// </summary>
public sealed class WolfAutopilot : Component
{
    public const string Source = "autopilot";

    public GamePlayManager gpm = null!;
    public AnimationLoader wolf = null!;
    public ObjectiveTarget target = null!;
    /// <summary>Scratches in one round against a bear before backing off.</summary>
    public int scratchesPerRound = 3;
    public float backOffSeconds = 1.1f;

    Button attackButton = null!, eatButton = null!, runButton = null!, howlButton = null!;
    readonly List<Vector3> route = new();
    Component? routeGoal;
    float routeAge;
    int next;

    Button? held;
    float heldSince, lastScratch = -10f;
    int roundScratches;
    float backOffUntil = -1f;
    float stuckFor, unstickUntil = -1f;
    bool running;

    VehicleController Controller => wolf.GetComponent<VehicleController>()!;
    float Now => World.Clock.Time;

    protected override void Start()
    {
        attackButton = ButtonNamed("AttackButton");
        eatButton = ButtonNamed("EatButton");
        runButton = wolf.runbutton.GetComponent<Button>()!;
        howlButton = gpm.howlButton.GetComponent<Button>()!;
    }

    Button ButtonNamed(string name)
        => World.AllComponents<Button>().First(b => b.Name == name);

    protected override void Update()
    {
        if (wolf.IsRunning) RunSeconds += Time.DeltaTime;
        var goal = target.Current;
        if (gpm.adCheck || !gpm.time.GameObject.ActiveInHierarchy || goal == null || Time.TimeScale == 0f)
        {
            Drive(0f, 0f);
            if (held != null) Release();
            return;
        }
        if (held != null && Now - heldSince >= (held == attackButton ? 0.45f : 0.25f)) Release();

        Vector3 p = wolf.Transform.Position;
        Vector3 g = goal.Transform.Position;
        float d = Flat(g - p).Length();

        switch (goal)
        {
            case RabitAnimator rabbit when !rabbit.rabbitDead:
                var flee = rabbit.GetComponent<SplineFollower>()!;
                if (flee.IsMoving && d < 24f) { Chase(flee, g, d); break; }
                if (d > 6f) { Travel(goal, g, 2.5f); break; }
                // Comes in a little to the side, as a wolf pounces, rather than over the rabbit.
                Vector3 along = Vector3.Normalize(Flat(g - p) + new Vector3(0f, 0f, 1e-4f));
                Approach(g + new Vector3(along.Z, 0f, -along.X) * 1.4f, 0f, stopWithin: 1.2f);
                if (d < 2.7f) Scratch();
                break;
            case RabitAnimator:
                if (d > 6f) { Travel(goal, g, 2.5f); break; }
                Approach(g, 0f, stopWithin: 2f);
                if (d < 2.6f && wolf.updateCheck && !wolf.isEatting) Press(eatButton);
                break;
            case BearAnimator bear:
                Fight(bear, g, d);
                break;
            case WolfHawl spot:
                if (d > 6f) { Travel(goal, g, 2.5f); break; }
                Approach(g, 0f, stopWithin: 2f);
                if (d < 2.5f && Controller.SpeedKmh < 1f && !wolf.ishowling && held == null && howlButton.GameObject.ActiveInHierarchy)
                    Press(howlButton);
                break;
        }
    }

    // ------------------------------------------------------------ moving

    void Travel(Component goal, Vector3 to, float arrive)
    {
        routeAge += Time.DeltaTime;
        Vector3 p = wolf.Transform.Position;
        if (goal != routeGoal || routeAge > 4f)
        {
            routeGoal = goal;
            routeAge = 0f;
            route.Clear();
            route.AddRange(WildernessMap.Route(p, to));
            route[^1] = to;
            next = 0;
            // Already on the trail: no need to step onto it first.
            while (next < route.Count - 1 && Flat(route[next] - p).Length() < 4f) next++;
        }
        while (next < route.Count - 1 && Flat(route[next] - p).Length() < 3.5f) next++;
        Vector3 aim = route[next];
        float left = Flat(aim - p).Length();
        for (int i = next + 1; i < route.Count; i++) left += Flat(route[i] - route[i - 1]).Length();

        // Slower into a turn at the next corner, fast on the straights.
        float speed = left > 25f ? 7.4f : 5f;
        if (next < route.Count - 1)
        {
            Vector3 a = Flat(aim - p), b = Flat(route[next + 1] - aim);
            if (a.Length() < 9f && b.LengthSquared() > 0.01f && Angle(a, b) > 35f) speed = 3.2f;
        }
        SetRunning(left > 25f);
        Steer(aim, speed, stopWithin: arrive);
    }

    // A fleeing rabbit outruns a walk: run after it, come up at its flank and keep its pace while scratching.
    void Chase(SplineFollower flee, Vector3 at, float d)
    {
        routeGoal = null;
        Vector3 way = Flat(flee.Transform.Forward);
        way = way.LengthSquared() > 1e-6f ? Vector3.Normalize(way) : Vector3.Normalize(Flat(at - wolf.Transform.Position) + new Vector3(0f, 0f, 1e-4f));
        Vector3 flank = at + new Vector3(way.Z, 0f, -way.X) * 1.3f + way * 0.6f;
        SetRunning(true);
        Steer(flank, d < 3f ? flee.CurrentSpeed + 0.3f : 7.4f, stopWithin: 0.5f);
        if (d < 2.7f) Scratch();
    }

    void Approach(Vector3 to, float speed, float stopWithin)
    {
        SetRunning(false);
        routeGoal = null;
        Steer(to, speed, stopWithin);
    }

    void Steer(Vector3 aim, float speed, float stopWithin)
    {
        var c = Controller;
        Vector3 p = wolf.Transform.Position;
        Vector3 to = Flat(aim - p);
        float distance = to.Length();
        float angle = SignedAngle(Flat(wolf.Transform.Forward), to);
        float wanted = distance <= stopWithin ? speed : MathF.Max(speed, MathF.Min(7.4f, (distance - stopWithin) * 1.2f + 1.2f));
        if (MathF.Abs(angle) > 60f) wanted = MathF.Min(wanted, 2.5f);
        float forward = c.ForwardSpeed;

        if (Now < unstickUntil)
        {
            Drive(-MathX.Clamp(angle / 25f, -1f, 1f), -1f);
            return;
        }
        float steer = MathX.Clamp(angle / 25f, -1f, 1f);
        float vertical = wanted <= 0.01f ? (forward > 0.6f ? -0.6f : 0f) : MathX.Clamp(0.25f + (wanted - forward) * 0.5f, 0.12f, 1f);
        // Behind and close: back round instead of circling.
        if (distance < 3.5f && MathF.Abs(angle) > 110f) { steer = -steer; vertical = wanted > 0f ? -0.8f : 0f; }

        // Pushing on the spot (a trunk, a rock): back off for a moment.
        if (vertical > 0.3f && MathF.Abs(forward) < 0.4f && c.Body.IsKinematic == false) stuckFor += Time.DeltaTime;
        else stuckFor = 0f;
        if (stuckFor > 1.5f) { stuckFor = 0f; unstickUntil = Now + 1f; }
        Drive(steer, vertical);
    }

    // The run control is held, as a finger holds it: pressed while the wolf walks forward, let go
    // to walk again. A run the wolf ended (an action, a stop) is pressed again once it walks.
    void SetRunning(bool wanted)
    {
        if (running && !wolf.IsRunning)
        {
            Touch(runButton, false);
            running = false;
        }
        if (wanted == running) return;
        if (wanted)
        {
            if (!runButton.GameObject.ActiveInHierarchy || !wolf.updateCheck || held != null) return;
            if (!Touch(runButton, true)) return;
            running = true;
        }
        else
        {
            Touch(runButton, false);
            running = false;
        }
    }

    /// <summary>Seconds the wolf has run so far under the autopilot.</summary>
    public float RunSeconds { get; private set; }

    // ------------------------------------------------------------ fighting

    void Fight(BearAnimator bear, Vector3 at, float d)
    {
        if (Now < backOffUntil)
        {
            SetRunning(false);
            Drive(0f, -1f);
            return;
        }
        if (d > 14f && !bear.wolfDetected) { Travel(bear, at, 8f); return; }
        if (d > 14f) { Travel(bear, at, 3f); return; }
        Approach(at, 1.6f, stopWithin: 2.2f);
        if (d < 3.3f && Scratch() && ++roundScratches >= scratchesPerRound)
        {
            roundScratches = 0;
            backOffUntil = Now + 0.45f + backOffSeconds;
        }
    }

    /// <summary>Presses attack when the last scratch's moment has passed; true when it pressed.</summary>
    bool Scratch()
    {
        // A run holds the gait too, but a scratch may break into it.
        if (held != null || (!wolf.updateCheck && !wolf.IsRunning) || Now - lastScratch < 0.8f) return false;
        Press(attackButton);
        lastScratch = Now;
        return true;
    }

    // ------------------------------------------------------------ the controls

    void Press(Button b)
    {
        if (held != null) return;
        if (running) SetRunning(false);
        if (!Touch(b, true)) return;
        held = b;
        heldSince = Now;
    }

    void Release()
    {
        if (held != null) Touch(held, false);
        held = null;
    }

    // A touch on a control the player can see and use.
    static bool Touch(Button b, bool down)
    {
        if (down && (!b.Interactable || !b.IsActiveAndEnabled)) return false;
        foreach (var call in (down ? b.OnPointerDown : b.OnPointerUp).ToArray()) call.Call();
        return true;
    }

    void Drive(float steer, float vertical)
    {
        World.Input.SetAxis(PlayerDriver.Instance.SteerAxis, steer, Source);
        World.Input.SetAxis(PlayerDriver.Instance.ThrottleAxis, vertical, Source);
    }

    protected override void OnDisable() => Drive(0f, 0f);

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    static float Angle(Vector3 a, Vector3 b)
        => MathF.Acos(MathX.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathX.Rad2Deg;

    static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        return MathX.DeltaAngle(MathF.Atan2(from.X, from.Z) * MathX.Rad2Deg, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
    }
}
