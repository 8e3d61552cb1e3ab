namespace Snowline.Engine;

/// <summary>
/// The transforms a clip's tracks animate on one object, found by path once and again only when
/// the hierarchy has changed since (or the clip has new tracks), so sampling a pose finds nothing.
/// </summary>
internal sealed class TrackTargets
{
    Transform?[] targets = [];
    Transform? root;
    int version, tracks = -1;

    public Transform?[] Of(AnimationClip clip, Transform root)
    {
        int now = Transform.HierarchyVersion;
        if (root != this.root || now != version || clip.TrackCount != tracks)
        {
            if (targets.Length < clip.TrackCount) targets = new Transform?[clip.TrackCount];
            clip.Find(root, targets);
            (this.root, version, tracks) = (root, now, clip.TrackCount);
        }
        return targets;
    }
}
