using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Keeps a marker floating above the vehicle being driven, so that its arrow and distance read
/// from where the player is, and out of sight while a cut-scene has the gameplay camera off.
/// Added before the marker's own component, so it moves first.
/// </summary>
public sealed class MarkerMount : Component
{
    public GamePlayManager gpm = null!;
    public Vector3 offset = new(0, 3.8f, 0);

    MeshRenderer[]? looks;
    bool shown = true;

    protected override void LateUpdate()
    {
        bool show = gpm.mainCam.ActiveInHierarchy;
        if (show != shown)
        {
            shown = show;
            looks ??= GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            foreach (var look in looks) look.Visible = show;
        }
        var vehicle = CurrentVehicle.Of(gpm);
        if (vehicle == null || !vehicle.ActiveInHierarchy) return;
        Transform.Position = vehicle.Transform.Position + offset;
    }
}
