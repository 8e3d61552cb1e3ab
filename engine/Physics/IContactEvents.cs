namespace Snowline.Engine;

/// <summary>
/// Where physics delivers its contacts, at the end of each step (every exit, then every enter,
/// then the stays). Physics decides which objects hear a contact and in what order; what
/// hearing means is up to the layer above, which implements this.
/// </summary>
public interface IContactEvents
{
    /// <summary>A trigger pair: <paramref name="target"/> hears about <paramref name="other"/>.</summary>
    void Trigger(GameObject target, Collider other, ContactPhase phase);

    /// <summary>A solid pair with a dynamic body in it, as seen from <paramref name="target"/>'s side.</summary>
    void Collision(GameObject target, Collision collision, ContactPhase phase);
}
