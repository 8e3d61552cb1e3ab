/*
 * Lists the orientations AppServices.Orientation can hold; it starts as LandscapeLeft.
 */
namespace Snowline.Engine;

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown, AutoRotation }
