
namespace Snowline.Engine;

public sealed partial class World
{
    /// <summary>The render components of this world, for the desktop's renderer.</summary>
    public RenderRegistry Rendering { get; } = new();
}
