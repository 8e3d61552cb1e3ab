namespace Snowline.Game;

/// <summary>
/// One leg of a garbage round: the crossings (column, row) it drives through, in order, ending on
/// the street between its last two crossings, where the bins wait (or the depot's gate) at
/// <see cref="At"/> of the way along it. A later leg sets off from where the one before it stopped,
/// so it begins with the crossing that street leads to.
/// </summary>
public sealed record GarbageLeg(IReadOnlyList<(int C, int R)> Through, float At = 0.5f);
