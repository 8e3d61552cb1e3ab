namespace Snowline.Engine;

/// <summary>
/// The component layer's side of the contacts: physics says which object hears which contact,
/// and this calls the trigger or collision callbacks of every component there that listens
/// (switched-off ones included: one may switch itself on from its call).
/// </summary>
internal sealed class ComponentContacts : IContactEvents
{
    public void Trigger(GameObject target, Collider other, ContactPhase phase)
    {
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Awoken || !World.WantsTriggers(c)) continue;
            if (phase == ContactPhase.Enter) c.RunOnTriggerEnter(other);
            else if (phase == ContactPhase.Stay) c.RunOnTriggerStay(other);
            else c.RunOnTriggerExit(other);
        }
    }

    public void Collision(GameObject target, Collision collision, ContactPhase phase)
    {
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Awoken || !World.WantsCollisions(c)) continue;
            if (phase == ContactPhase.Enter) c.RunOnCollisionEnter(collision);
            else if (phase == ContactPhase.Stay) c.RunOnCollisionStay(collision);
            else c.RunOnCollisionExit(collision);
        }
    }
}
