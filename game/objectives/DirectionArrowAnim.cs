using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Three chevrons lit one after another, a step every <see cref="interval"/> seconds, for ever.</summary>
public sealed class DirectionArrowAnim : Component
{
    public List<GameObject> Arrows = new();
    public float interval = 0.7f;

    protected override void Start() => one();

    public void one() => Show(0, nameof(two));
    public void two() => Show(1, nameof(three));
    public void three() => Show(2, nameof(one));

    void Show(int lit, string next)
    {
        for (int i = 0; i < 3; i++) Arrows[i].SetActive(i == lit);
        Invoke(next, interval);
    }
}
