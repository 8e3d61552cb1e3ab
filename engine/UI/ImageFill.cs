/*
 * Names the fill modes for Image.Fill, which starts as Simple, the zero value.
 */
namespace Snowline.Engine;

public enum ImageFill { Simple, Horizontal, Radial }
