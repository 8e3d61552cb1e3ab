namespace Snowline.Engine;

/// <summary>State a component keeps beyond its object's transform, folded into <see cref="StateHash"/>.</summary>
public interface IHashedState
{
    long StateBits();
}
