using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Marks a static <c>void Build(World)</c> method as the builder of a named scene.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
