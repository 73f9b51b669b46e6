using Engine;
using Engine.Ads;

namespace App.Services;

/// <summary>Keeps one interstitial loaded and shows it on request; the request completes when it closes.</summary>
public sealed class AdInterstitial : FullScreenAdSlot<InterstitialAd, AdInterstitial.Result>
{
    public AdInterstitial(AdSetting setting)
        : base(setting)
    {
        Debug.Log("[AdInterstitial] Initialize");
        Load();
    }

    public enum State
    {
        Success = 0,
        NoAd = 1,
    }

    /// <summary>The outcome noted while loading or showing (a failed load notes no advert).</summary>
    public Result? NotedResult => Noted;

    protected override string LogName => "AdInterstitial";

    protected override InterstitialAd Create()
    {
        var ad = new InterstitialAd(Setting.InterstitialUnit.UnitId);
        ad.OnLoaded += static () => Debug.Log("[AdInterstitial] Loaded");
        ad.OnFailedToLoad += OnFailedToLoad;
        ad.OnOpened += static () => Debug.Log("[AdInterstitial] Opened");
        ad.OnClosed += OnClosed;
        return ad;
    }

    protected override void Show(InterstitialAd ad) => ad.Show();

    protected override Result NoAd() => Result.NoAd();

    private void OnFailedToLoad(AdError error)
    {
        Debug.Log("[AdInterstitial] FailedToLoad");
        Noted = Result.NoAd();
    }

    private void OnClosed()
    {
        Debug.Log("[AdInterstitial] Closed");
        Complete(Result.Success());
    }

    /// <summary>How an interstitial request ended.</summary>
    public sealed class Result
    {
        private Result(State status) => Status = status;

        public State Status { get; }

        public static Result Success() => new(State.Success);

        public static Result NoAd() => new(State.NoAd);
    }
}
