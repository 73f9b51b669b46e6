using System.Numerics;
using Engine.UI;

namespace Engine.Ads;

/// <summary>A full-screen advert between screens: it counts down, then offers its close button.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private Text? m_Countdown;
    private float m_CloseDelay;

    public InterstitialAd(string unitId)
        : base(unitId, AdFormat.Interstitial)
    {
    }

    /// <summary>Creates and loads an interstitial; the callback gets the advert or the error, on a later frame.</summary>
    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var ad = new InterstitialAd(unitId);
        ad.OnLoaded += () => callback(ad, null);
        ad.OnFailedToLoad += e => callback(null, e);
        ad.LoadAd(request);
    }

    /// <summary>Covers the screen; opened follows, or failed-to-show when it is not loaded.</summary>
    public void Show() => ShowPanel();

    private protected override void BuildPanel(Transform layer, int content)
    {
        m_CloseDelay = MathF.Max(0f, MobileAds.Settings.InterstitialCloseDelay);
        AdLook.CreateFullScreen(layer, content, "A stand-in advert. It closes in a moment.");

        var ring = GameObject.CreateUI("AdCountdown", layer);
        AdLook.Place(ring, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(40f, 40f));
        var image = AdLook.AddShape(ring, ShapeKind.Circle, new Color(1f, 1f, 1f, 0.25f));
        image.OutlineColor = Color.White;
        image.RaycastTarget = false;
        m_Countdown = AdLook.AddLabel(ring.Transform, "Text", AdLook.Number((int)MathF.Ceiling(m_CloseDelay)), 20f, Color.White);

        CreateCloseButton(layer, m_CloseDelay <= 0f);
        ring.SetActive(m_CloseDelay > 0f);
    }

    private protected override void OnTick(float elapsed)
    {
        if (IsCloseVisible || m_Countdown is null)
        {
            return;
        }

        var remaining = m_CloseDelay - elapsed;
        if (remaining <= 0f)
        {
            m_Countdown.Transform.Parent!.GameObject.SetActive(false);
            RevealClose();
            return;
        }

        m_Countdown.Value = AdLook.Number((int)MathF.Ceiling(remaining));
    }
}
