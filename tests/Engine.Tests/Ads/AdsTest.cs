using System.Numerics;
using Engine.Ads;
using Engine.Headless;

namespace Engine.Tests.Ads;

/// <summary>
/// A test game with fresh advert settings per test, and helpers to drive adverts by their timing. The SDK catches
/// what an event handler throws and logs it, so the game goes on; a test's assertion inside a handler would vanish
/// there, so every exception logged during the test fails it when the test ends.
/// </summary>
public abstract class AdsTest : IDisposable
{
    private readonly List<string> m_Faults = [];
    private TestGame m_Game = new();

    protected HeadlessHost Host => m_Game.Host;

    /// <summary>Frames the host needs to cover the given seconds.</summary>
    protected int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.Delta);

    /// <summary>Ends this game and starts another, as a second start of the game.</summary>
    protected void Restart()
    {
        EndGame();
        m_Game = new TestGame();
    }

    private void EndGame()
    {
        m_Faults.AddRange(m_Game.Log.AtOrAbove(LogSeverity.Exception));
        m_Game.Dispose();
    }

    protected static AdRequest Request() => new AdRequest.Builder().Build();

    protected static FullScreenAd CreateFullScreen(AdFormat format) =>
        format == AdFormat.Rewarded ? new RewardedAd("rewarded-unit") : new InterstitialAd("interstitial-unit");

    protected static void Show(FullScreenAd ad)
    {
        if (ad is RewardedAd r)
        {
            r.Show();
        }
        else
        {
            ((InterstitialAd)ad).Show();
        }
    }

    /// <summary>A full-screen advert loaded and ready to show.</summary>
    protected T Loaded<T>(T ad)
        where T : FullScreenAd
    {
        ad.LoadAd(Request());
        Assert.True(Host.RunUntil(ad.IsLoaded, Frames(MobileAds.Settings.LoadDelay) + 5));
        return ad;
    }

    protected void TapClose(FullScreenAd ad)
    {
        var button = ad.CloseButton;
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveInHierarchy);
        Host.Tap(Centre(button));
    }

    protected static Vector2 Centre(Component c) => c.GameObject.RectTransform!.WorldRect.Center;

    public void Dispose()
    {
        EndGame();
        GC.SuppressFinalize(this);
        Assert.True(m_Faults.Count == 0, "An advert event handler threw:" + Environment.NewLine + string.Join(Environment.NewLine, m_Faults));
    }
}
