
namespace Snowline.Engine;

/// <summary>What a rebinding did: the row it changed and, when the key or button was taken, the row it swapped with.</summary>
public readonly record struct RebindResult(bool Done, string Message, Binding? Changed, Binding? Swapped);
