using Snowline.Engine;

namespace Snowline.Game;

/// <summary>How far a scene's main camera sees, where its fog lies and the sky behind it.</summary>
public readonly record struct CameraView(float Far, float FogStart, float FogEnd, Color Background)
{
    public static readonly Color TownSky = new(0.78f, 0.84f, 0.9f);

    /// <summary>The town from the road.</summary>
    public static CameraView Town => new(260f, 70f, 240f, TownSky);
}
