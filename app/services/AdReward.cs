using Engine;
using Engine.Ads;
using Tessel;

namespace App;

/// <summary>Keeps one rewarded video loaded and shows it on request; the request completes when the video closes.</summary>
public sealed class AdReward : IDisposable
{
    private readonly AdSetting m_Setting;
    private RewardedAd? m_Current;
    private Trigger<Result>? m_Request;
    private Result? m_Result;

    public AdReward(AdSetting setting)
    {
        m_Setting = setting;
        Debug.Log("[AdReward] Initialize");
        Load();
    }

    public enum State
    {
        Success = 0,
        Canceled = 1,
        NoAd = 2,
    }

    /// <summary>The advert loaded or loading now.</summary>
    public RewardedAd? Current => m_Current;

    /// <summary>Shows the loaded video; with none loaded it starts a load and answers <see cref="State.NoAd"/> at once.</summary>
    public ITriggerAction<Result> Request()
    {
        var trigger = new Trigger<Result>();
        if (m_Current is not null && m_Current.IsLoaded())
        {
            m_Request = trigger;
            m_Result = null;
            m_Current.Show();
        }
        else
        {
            Load();
            trigger.Fire(Result.NoAd());
        }

        return trigger.Action;
    }

    public void Dispose()
    {
        m_Current?.Destroy();
        m_Current = null;
        m_Request?.Fire(Result.NoAd());
        m_Request = null;
    }

    private void Load()
    {
        m_Current?.Destroy();
        var ad = new RewardedAd(m_Setting.RewardUnit.UnitId);
        ad.OnEarnedReward += OnEarnedReward;
        ad.OnClosed += OnClosed;
        ad.OnFailedToShow += OnFailedToShow;
        m_Current = ad;
        Debug.Log("[AdReward] Load request");
        ad.LoadAd(m_Setting.CreateAdRequest());
    }

    private void OnEarnedReward(Reward reward)
    {
        Debug.Log("[AdReward] Earned Reward");
        m_Result = Result.Success(reward.Type, reward.Amount);
    }

    private void OnClosed()
    {
        Debug.Log("[AdReward] Ad Closed. m_Request = " + (m_Request is null ? "null" : "not null") + "  m_Result = " + (m_Result is null ? "null" : "not null"));
        Complete(m_Result ?? Result.Cancel());
    }

    // A loaded video that cannot show would otherwise leave its request open for ever: it counts as no advert.
    private void OnFailedToShow(AdError error)
    {
        Debug.LogWarning("[AdReward] FailedToShow: " + error.Message);
        Complete(Result.NoAd());
    }

    private void Complete(Result result)
    {
        var request = m_Request;
        m_Request = null;
        m_Result = null;
        Load();
        request?.Fire(result);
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
