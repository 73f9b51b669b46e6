using Engine;
using Engine.Ads;

namespace App.Services;

/// <summary>The banner at the screen edge: shown while list screens are open; each hide prepares a fresh advert.</summary>
public sealed class AdBanner : IDisposable
{
    private readonly AdSetting m_Setting;
    private BannerView? m_Current;

    public AdBanner(AdSetting setting)
    {
        m_Setting = setting;
        Debug.Log("[AdBanner] Initialize");
        CreateBannarAd(false);
    }

    public BannerView? Current => m_Current;

    public void Request(bool isShow)
    {
        if (isShow)
        {
            if (m_Current is not null)
            {
                m_Current.Show();
            }
            else
            {
                CreateBannarAd(true);
            }

            return;
        }

        var hidden = m_Current;
        hidden?.Hide();
        CreateBannarAd(false);

        // The hidden view is not shown again; releasing it keeps one banner alive at a time.
        hidden?.Destroy();
    }

    public void Dispose()
    {
        m_Current?.Destroy();
        m_Current = null;
    }

    private void CreateBannarAd(bool isShow)
    {
        var view = new BannerView(m_Setting.BannerUnit.UnitId, AdSize.PortraitAnchoredAdaptive(AdSize.FullWidth), m_Setting.BannerPosition);
        view.OnLoaded += static () => Debug.Log("[AdBanner] Loaded");
        view.OnFailedToLoad += static _ => Debug.Log("[AdBanner] FailedToLoad");
        view.OnOpened += static () => Debug.Log("[AdBanner] Opened");
        view.OnClosed += static () => Debug.Log("[AdBanner] Closed");
        Debug.Log("[AdBanner] Load request");
        view.LoadAd(m_Setting.CreateAdRequest());
        if (isShow)
        {
            view.Show();
        }
        else
        {
            view.Hide();
        }

        m_Current = view;
    }
}
