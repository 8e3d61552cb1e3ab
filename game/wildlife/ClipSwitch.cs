using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Plays the clips an animal's animator asks for on its model. A clip named in
/// <see cref="holdClip"/> plays for at least <see cref="holdSeconds"/> before another takes over,
/// so a bear's swipe is not cut short by a contact that comes and goes; the last request waits
/// and then plays. <see cref="finalClip"/> (death) always plays at once and ends all requests.
/// </summary>
public sealed class ClipSwitch : Component
{
    public Animation clips = null!;
    public string holdClip = "";
    public float holdSeconds = 0.6f;
    public string finalClip = "";

    string? pending;
    float heldUntil;
    bool final;

    public void show(string clip)
    {
        if (final) return;
        if (clip == finalClip) final = true;
        bool holding = World.Clock.Time < heldUntil && clips.IsPlayingClip(holdClip);
        if (holding && !final)
        {
            pending = clip == holdClip ? null : clip;
            return;
        }
        pending = null;
        clips.Play(clip);
        if (clip == holdClip) heldUntil = World.Clock.Time + holdSeconds;
    }

    protected override void Update()
    {
        if (pending == null || World.Clock.Time < heldUntil) return;
        string next = pending;
        pending = null;
        clips.Play(next);
    }
}
