/*
 * Supplies the rewarded-video side of FullScreenAdSlot: how to create and show the advert, and how
 * its events become a Result. Earning the reward only notes a success; closing the video completes
 * the request with it. AppAd.ShowReward then turns the status into its success, cancel or
 * no-advert path.
 */
using Engine;
using Engine.Ads;

namespace App.Services;

/// <summary>Keeps one rewarded video loaded and shows it on request; the request completes when the video closes.</summary>
public sealed class AdReward : FullScreenAdSlot<RewardedAd, AdReward.Result>
{
    public AdReward(AdSetting setting)
        : base(setting)
    {
        Debug.Log("[AdReward] Initialize");
        Load();
    }

    /// <summary>
    /// AppAd.ShowReward treats a status other than Success and Canceled as no advert, so a new
    /// state would land there too.
    /// </summary>
    public enum State
    {
        Success = 0,
        Canceled = 1,
        NoAd = 2,
    }

    protected override string LogName => "AdReward";

    protected override RewardedAd Create()
    {
        var ad = new RewardedAd(Setting.RewardUnit.UnitId);
        ad.OnEarnedReward += OnEarnedReward;
        ad.OnClosed += OnClosed;
        return ad;
    }

    protected override void Show(RewardedAd ad) => ad.Show();

    protected override Result NoAd() => Result.NoAd();

    private void OnEarnedReward(Reward reward)
    {
        Debug.Log("[AdReward] Earned Reward");
        // Only noted here, as the video may still be on screen; the request waits for OnClosed.
        Noted = Result.Success(reward.Type, reward.Amount);
    }

    private void OnClosed()
    {
        Debug.Log("[AdReward] Ad Closed. m_Request = " + (HasRequest ? "not null" : "null") + "  m_Result = " + (Noted is null ? "null" : "not null"));
        // Nothing noted by closing time means the player left before earning the reward, which
        // counts as a cancel.
        Complete(Noted ?? Result.Cancel());
    }

    /// <summary>How a rewarded video ended.</summary>
    public sealed class Result
    {
        private Result(State status, string type, double amount)
        {
            Status = status;
            Type = type;
            Amount = amount;
        }

        public State Status { get; }

        public string Type { get; }

        public double Amount { get; }

        public static Result Success(string type, double amount) => new(State.Success, type, amount);

        public static Result Cancel() => new(State.Canceled, string.Empty, 0);

        public static Result NoAd() => new(State.NoAd, string.Empty, 0);
    }
}
