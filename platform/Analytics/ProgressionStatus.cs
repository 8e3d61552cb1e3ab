/*
 * How a progression stands; NewProgressionEvent writes the member's name.
 */
namespace Snowline.Platform.Analytics;

public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }
