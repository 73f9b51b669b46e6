namespace Engine.Ads;

/// <summary>The kinds of advert the SDK serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
