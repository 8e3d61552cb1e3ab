/*
 * Marks how far SessionReport's one reported session has got.
 */
namespace Snowline.Game;

/// <summary>
/// None stays first: State defaults to it, letting Started run.
/// </summary>
public enum SessionState { None, Running, Won, Lost }
