/*
 * Tells contact callbacks whether a pair starts, keeps or stops touching.
 */
namespace Snowline.Engine;

public enum ContactPhase { Enter, Stay, Exit }
