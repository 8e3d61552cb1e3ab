using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Stands on the level's current objective, so the guidance markers bound to it point there: the
/// first rabbit not yet eaten, the first bear still alive, the first howling spot not yet howled at.
/// </summary>
public sealed class ObjectiveTarget : Component
{
    public GamePlayManager gpm = null!;
    public List<RabitAnimator> rabbits = new();
    public List<BearAnimator> bears = new();
    public List<WolfHawl> spots = new();

    /// <summary>The objective the markers lead to, or null once every one is met.</summary>
    public Component? Current
    {
        get
        {
            foreach (var r in rabbits) if (!r.oneTimeLevelCheck) return r;
            foreach (var b in bears) if (!b.bearDead && b.GameObject.ActiveInHierarchy) return b;
            foreach (var s in spots) if (!s.oneTimeLevelCheck) return s;
            return null;
        }
    }

    protected override void Awake() => Follow();

    protected override void Update() => Follow();

    void Follow()
    {
        if (Current is { } goal) Transform.Position = goal.Transform.Position + new System.Numerics.Vector3(0f, 0.5f, 0f);
    }
}
