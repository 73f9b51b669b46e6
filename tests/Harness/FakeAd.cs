namespace Harness;

/// <summary>An advert service that shows nothing and answers each rewarded video at once.</summary>
public sealed class FakeAd : IAd
{
    public bool Earns { get; set; } = true;

    public List<string> Calls { get; } = [];

    public void Initialize() => Calls.Add("Initialize");

    public void ShowReward(Action? onSuccess, Action? onCancel)
    {
        Calls.Add("ShowReward");
        (Earns ? onSuccess : onCancel)?.Invoke();
    }

    public void ShowInterstitial(Action? onComplete)
    {
        Calls.Add("ShowInterstitial");
        onComplete?.Invoke();
    }

    public void ShowBanner() => Calls.Add("ShowBanner");

    public void HideBanner() => Calls.Add("HideBanner");
}
