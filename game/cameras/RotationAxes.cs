/*
 * Picks which angles SmoothMouseLook.Update changes; undefined values act as MouseY.
 */
namespace Snowline.Game;

public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }
