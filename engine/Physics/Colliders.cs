/*
 * Selects which shape fields and narrowphase tests apply to a collider.
 */
namespace Snowline.Engine;

internal enum ShapeKind : byte { Box, Sphere }
