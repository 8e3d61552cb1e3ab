/*
 * Outcomes of the dependency check, which yields only Available or UnavailableOther.
 */
namespace Snowline.Platform.RemoteConfig;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdateRequired, UnavailableUpdating, UnavailableOther }
