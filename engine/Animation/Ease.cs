/*
 * Picks the curve by which Animator bends a transition's progress.
 */
namespace Snowline.Engine;

/// <summary>
/// Linear comes first, so it is the default without Over.
/// </summary>
public enum Ease { Linear, InOut, Out, In }
