/*
 * Ranks the medals a level can hold.
 */
namespace Snowline.Game;

/// <summary>
/// Keep the order: RecordBook compares these and saves them as ints.
/// </summary>
public enum Medal { None, Bronze, Silver, Gold }
