using System.Globalization;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A distance marker: faces its target and shows how far it is ("Targets: 125 M"). Within 2 m
/// of the target it switches itself off and stays off until something switches it on again.
/// </summary>
public sealed class MyLookAt : Component
{
    public Transform? target;
    public float distance;
    public Label distTxt = null!;

    int shown = int.MinValue;

    protected override void LateUpdate()
    {
        // Nothing bound yet (or the target's object is gone): nothing to point at.
        if (target == null || target.GameObject.IsDestroyed) return;

        distance = System.Numerics.Vector3.Distance(Transform.Position, target.Position);
        if (distance <= 2f)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        Transform.LookAt(target.Position);
        int rounded = MathX.RoundToInt(distance);
        if (distTxt != null && (rounded != shown || distTxt.Text.Length == 0))
        {
            // Rebuilt only when the number changes: markers run every frame.
            shown = rounded;
            distTxt.Text = "Targets: " + rounded.ToString(CultureInfo.InvariantCulture) + " M";
        }
    }
}
