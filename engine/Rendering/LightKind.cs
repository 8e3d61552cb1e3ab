/*
 * Tells which kind a Light is; Directional is the zero value.
 */
namespace Snowline.Engine;

public enum LightKind { Directional, Point }
