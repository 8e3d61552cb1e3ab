/*
 * Region choice carried by ConsentDebugSettings, where Disabled is the value when none is set.
 */
namespace Snowline.Platform.Ads;

public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2 }
