using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Five health pips; each call hides the pip that matches the shared hit count (1 → the fifth).</summary>
public sealed class UserHealth : Component
{
    public GameObject health1 = null!;
    public GameObject health2 = null!;
    public GameObject health3 = null!;
    public GameObject health4 = null!;
    public GameObject health5 = null!;

    public void changeHealth()
    {
        GameObject? pip = GameConstants.hitCount switch
        {
            1 => health5,
            2 => health4,
            3 => health3,
            4 => health2,
            5 => health1,
            _ => null,
        };
        pip?.SetActive(false);
    }
}
