/*
 * GetValue marks active keys RemoteValue and absent ones StaticValue.
 */
namespace Snowline.Platform.RemoteConfig;

public enum ValueSource { StaticValue, DefaultValue, RemoteValue }
