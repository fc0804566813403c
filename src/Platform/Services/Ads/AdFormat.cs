/*
 * Tells two kinds of ad apart; a default, unset value means Rewarded.
 */
namespace Floatline.Platform.Services.Ads;

public enum AdFormat { Rewarded, Interstitial }
