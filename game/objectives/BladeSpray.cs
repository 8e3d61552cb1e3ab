using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Ends the spray once the blade has cleared nothing for a moment. A cleared piece is destroyed
/// rather than leaving the blade, so without this the spray would go on over bare road until
/// something else happened to leave the blade's trigger.
/// </summary>
public sealed class BladeSpray : Component
{
    public GamePlayManager gpm = null!;
    /// <summary>Seconds without a cleared piece after which the spray stops.</summary>
    public float linger = 0.4f;

    int lastCount = -1;
    float quiet;

    protected override void Update()
    {
        if (GameConstants.hitCount != lastCount)
        {
            lastCount = GameConstants.hitCount;
            quiet = 0f;
            return;
        }
        quiet += Time.DeltaTime;
        if (quiet < linger) return;
        if (gpm.playerSnow.ActiveSelf) gpm.playerSnow.SetActive(false);
        if (gpm.quadSnow.ActiveSelf) gpm.quadSnow.SetActive(false);
        if (gpm.buldozerSnow.ActiveSelf) gpm.buldozerSnow.SetActive(false);
    }
}
