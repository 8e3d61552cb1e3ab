using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A full-screen fade: switches on its fade image (the object's first child) and drives the
/// fader's animation through "start" and, <see cref="transitionTime"/> later, "resume". The image
/// stays switched on; the animation makes it transparent again.
/// </summary>
public sealed class MyScreenFader : Component
{
    public Animator anim = null!;
    public float transitionTime = 2.5f;

    protected override void Start() => anim = GetComponent<Animator>()!;

    public void startFade()
    {
        Transform.GetChild(0).GameObject.SetActive(true);
        anim.SetBool("start", true);
        anim.SetBool("resume", false);
        Invoke(nameof(endFade), transitionTime);
    }

    public void endFade()
    {
        anim.SetBool("resume", true);
        anim.SetBool("start", false);
    }
}
