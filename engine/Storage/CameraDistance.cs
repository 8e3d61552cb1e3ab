/*
 * Names the camera distances PlayerSettings saves as lowercase text; renaming a member makes saved
 * values unreadable.
 */
namespace Snowline.Engine;

public enum CameraDistance { Near, Normal, Far }
