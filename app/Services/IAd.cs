namespace App.Services;

/// <summary>Adverts: rewarded videos that pay for help, interstitials between stages and a banner on list screens.</summary>
public interface IAd
{
    void Initialize();

    void ShowReward(Action? onSuccess, Action? onCancel);

    void ShowInterstitial(Action? onComplete);

    void ShowBanner();

    void HideBanner();
}
