using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The end of a lost hunt as the player sees it. Once the level is lost (strength or time gone),
/// the wolf's gait control is switched off and its body held still, so nothing plays over the
/// ending: a wolf out of strength plays "death" once and lies in its last pose, one out of time
/// stands. The fail panel says which of the two it was.
/// </summary>
public sealed class WolfFall : Component
{
    public const string OutOfStrength = "Out of strength: the bear won this fight.";
    public const string OutOfTime = "Out of time: the forest won this time.";

    public AnimationLoader wolf = null!;
    public PlayerHealth health = null!;
    public Label failHint = null!;

    bool fallen;

    /// <summary>True once the wolf's ending has been taken over.</summary>
    public bool Fallen => fallen;

    // Late, after the countdown, the bears and the session have had their say this frame.
    protected override void LateUpdate()
    {
        if (fallen || !GameConstants.isLevelFail || GameConstants.isLevelComplete) return;
        fallen = true;
        bool spent = health.currentHealth <= 1;
        wolf.Enabled = false;
        wolf.updateCheck = false;
        wolf.runbutton.SetActive(false);
        if (wolf.wolf.GetComponentInParent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (spent) wolf.Dead();
        else wolf.wolf.GetComponent<Animation>()!.Play("idleNormal");
        failHint.Text = spent ? OutOfStrength : OutOfTime;
    }
}
