/*
 * Lists the connection states an IPlatform reports; the zero value is NotReachable.
 */
namespace Snowline.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalArea }
