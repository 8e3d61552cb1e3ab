/*
 * Pending marks a fetch still running; Success or Failure ends it.
 */
namespace Snowline.Platform.RemoteConfig;

public enum LastFetchStatus { Success, Failure, Pending }
