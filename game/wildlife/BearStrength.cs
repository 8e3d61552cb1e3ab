using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The strength of the bear the wolf is fighting, on the HUD: shown while a bear that has seen
/// the wolf is alive (the nearest, where two are), as a bar and as the scratches still needed to
/// bring it down.
/// </summary>
public sealed class BearStrength : Component
{
    public List<BearAnimator> bears = new();
    public GameObject wolf = null!;
    public GameObject gauge = null!;
    public Slider bar = null!;
    public Label count = null!;

    int shownLeft = -1;

    protected override void LateUpdate()
    {
        BearAnimator? fought = null;
        float nearest = float.MaxValue;
        foreach (var bear in bears)
        {
            if (!bear.wolfDetected || bear.bearDead || !bear.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.Distance(bear.Transform.Position, wolf.Transform.Position);
            if (d < nearest) { nearest = d; fought = bear; }
        }
        if (gauge.ActiveSelf != (fought != null)) gauge.SetActive(fought != null);
        if (fought == null) return;
        int left = Math.Clamp(BearAnimator.HitsToKill - GameConstants.hitCount, 0, BearAnimator.HitsToKill);
        if (left == shownLeft) return;
        shownLeft = left;
        bar.Value = left;
        count.Text = left == 1 ? "1 scratch left" : $"{left} scratches left";
    }
}
