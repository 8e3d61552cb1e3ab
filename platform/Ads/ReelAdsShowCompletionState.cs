/*
 * Skipped means a rewarded video closed before its countdown ran out.
 */
namespace Snowline.Platform.Ads;

public enum ReelAdsShowCompletionState { Skipped, Completed, Unknown }
