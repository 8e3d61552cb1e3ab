using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Keeps its object looking at <see cref="m_TargetOffset"/>, after everything else has moved.</summary>
public sealed class CameraTarget : Component
{
    public Transform? m_TargetOffset;

    protected override void LateUpdate()
    {
        if (m_TargetOffset != null) Transform.LookAt(m_TargetOffset.Position);
    }
}
