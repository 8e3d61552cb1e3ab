/*
 * Names the basic shapes; an unset value is Box, the zero member.
 */
namespace Snowline.Engine;

public enum Shape { Box, Sphere, Cylinder, Plane, Cone }
