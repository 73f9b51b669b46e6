using System.Numerics;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// A full-screen video that grants a reward when watched to the end: its progress bar fills over the video's length,
/// then earned-reward is raised, and closed when the player leaves. Closing before the end grants nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    private Action<Reward>? m_OnEarned;
    private RectTransform? m_Fill;
    private Text? m_Status;
    private float m_Duration;
    private int m_ShownSeconds;
    private bool m_Earned;

    public RewardedAd(string unitId)
        : base(unitId, AdFormat.Rewarded)
    {
    }

    /// <summary>The reward is earned: raised before closed.</summary>
    public event Action<Reward>? OnEarnedReward;

    /// <summary>What watching the loaded advert grants; null before the first load.</summary>
    public Reward? Reward { get; private set; }

    /// <summary>Creates and loads a rewarded advert; the callback gets the advert or the error, on a later frame.</summary>
    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, AdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var ad = new RewardedAd(unitId);
        ad.OnLoaded += () => callback(ad, null);
        ad.OnFailedToLoad += e => callback(null, e);
        ad.LoadAd(request);
    }

    public void Show() => Show(null);

    /// <summary>Plays the video; the callback runs with the reward, just before the earned-reward event.</summary>
    public void Show(Action<Reward>? onEarned)
    {
        if (ShowPanel())
        {
            m_OnEarned = onEarned;
        }
    }

    private protected override void OnContentLoaded()
    {
        base.OnContentLoaded();
        var s = MobileAds.Settings;
        Reward = new Reward(s.RewardType, s.RewardAmount);
    }

    private protected override void BuildPanel(Transform layer, int content)
    {
        m_Duration = MathF.Max(0f, MobileAds.Settings.RewardedDuration);
        m_Earned = false;
        m_OnEarned = null;
        AdLook.CreateFullScreen(layer, content, "A stand-in video. Watch to the end for the reward.");

        var track = GameObject.CreateUI("AdProgress", layer);
        AdLook.Place(track, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(300f, 14f));
        AdLook.AddShape(track, ShapeKind.RoundedRectangle, new Color(1f, 1f, 1f, 0.25f), 7f).RaycastTarget = false;
        var fill = GameObject.CreateUI("Fill", track.Transform);
        m_Fill = fill.RectTransform!;
        m_Fill.Stretch();
        m_Fill.AnchorMax = new Vector2(0f, 1f);
        AdLook.AddShape(fill, ShapeKind.RoundedRectangle, AdLook.Accent(content), 7f).RaycastTarget = false;

        var status = GameObject.CreateUI("AdStatus", layer);
        AdLook.Place(status, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 30f));
        m_ShownSeconds = (int)MathF.Ceiling(m_Duration);
        m_Status = AdLook.AddLabel(status.Transform, "Text", AdLook.Number(m_ShownSeconds), 18f, Color.White);

        CreateCloseButton(layer, true);
    }

    private protected override void OnTick(float elapsed)
    {
        if (m_Earned || m_Fill is null || m_Status is null)
        {
            return;
        }

        if (elapsed >= m_Duration)
        {
            m_Earned = true;
            m_Fill.AnchorMax = Vector2.One;
            m_Status.Value = "Reward earned";
            Sdk.Raise(this, AdEventKind.EarnedReward, reward: Reward ?? new Reward(MobileAds.Settings.RewardType, MobileAds.Settings.RewardAmount));
            return;
        }

        m_Fill.AnchorMax = new Vector2(elapsed / m_Duration, 1f);
        var seconds = (int)MathF.Ceiling(m_Duration - elapsed);
        if (seconds != m_ShownSeconds)
        {
            m_ShownSeconds = seconds;
            m_Status.Value = AdLook.Number(seconds);
        }
    }

    internal override void Deliver(AdEventKind kind, AdError? error, Reward? reward)
    {
        if (kind != AdEventKind.EarnedReward)
        {
            base.Deliver(kind, error, reward);
            return;
        }

        if (IsDestroyed)
        {
            return;
        }

        var onEarned = m_OnEarned;
        m_OnEarned = null;
        onEarned?.Invoke(reward!);
        OnEarnedReward?.Invoke(reward!);
    }
}
