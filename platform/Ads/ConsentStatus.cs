/*
 * ConsentInformation saves these by name, so a renamed member makes an older saved answer read as
 * Unknown.
 */
namespace Snowline.Platform.Ads;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }
