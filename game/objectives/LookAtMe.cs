using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Points every active distance marker (tagged "arrow") at this object when it starts.</summary>
public sealed class LookAtMe : Component
{
    protected override void Start()
    {
        foreach (var marker in World.FindAllWithTag("arrow"))
        {
            var look = marker.GetComponent<MyLookAt>();
            if (look != null) look.target = Transform;
        }
    }
}
