using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The player animal's health: every bear attack takes some, the HUD slider shows what is left,
/// and at 1 or less the animal dies and the level is lost.
/// </summary>
public sealed class PlayerHealth : Component
{
    public int startingHealth = 100;
    public int currentHealth;
    public Slider healthSlider = null!;

    protected override void Awake() => currentHealth = startingHealth;

    public void TakeDamage(int amount)
    {
        currentHealth -= amount;
        Log.Info("currentHealth" + currentHealth);
        healthSlider.Value = currentHealth;
        if (currentHealth <= 1)
        {
            GetComponent<AnimationLoader>()?.Dead();
            GameConstants.isLevelFail = true;
        }
    }
}
