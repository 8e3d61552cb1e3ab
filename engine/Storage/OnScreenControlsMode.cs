/*
 * Names the modes PlayerSettings writes in lowercase and matches back by name, ignoring case.
 */
namespace Snowline.Engine;

public enum OnScreenControlsMode { Auto, On, Off }
