using Snowline.Engine;

namespace Snowline.Game;

/// <summary>A paint for a renderer: its colour and, optionally, a texture made in code.</summary>
public sealed record SkinMaterial(string Name, Color Color, string? Texture = null);
