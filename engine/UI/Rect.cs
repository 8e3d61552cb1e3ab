using System.Numerics;

namespace Snowline.Engine;

/// <summary>A rectangle in UI space: x right, y down, in reference units (see <see cref="Canvas"/>).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    public Rect Scale(float k) => new(X * k, Y * k, Width * k, Height * k);
}
