/*
 * Starts a stage, covers it with a full-screen interstitial, and presses keys before and after
 * closing it. UIInGame.CanPlay is the witness: it must stay true under the advert and turn false
 * on the later Space press.
 */
using Engine;
using Engine.UI;

namespace App.Tests.Shell;

public sealed class KeysUnderAdvertTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void The_games_keys_do_nothing_while_a_full_screen_advert_is_up_and_work_again_after_it()
    {
        m_World.Start();
        m_World.Tap(GameQuery.Single<UIOutGame>().StartButton!);
        m_World.WaitForInGame();
        m_World.Settle();
        var main = GameQuery.Single<UIInGame>();
        var ad = (AppAd)Game.Ad!;
        Assert.True(m_World.Host.RunUntil(() => ad.Interstitial?.Current?.IsLoaded() == true, 120));

        var closed = false;
        ad.ShowInterstitial(() => closed = true);
        Assert.True(m_World.Host.RunUntil(() => AppAd.IsShowingFullScreen, 30));
        m_World.Host.PressKey(Key.Space);
        m_World.Host.PressKey(Key.Escape);
        Assert.True(main.CanPlay);
        Assert.NotNull(m_World.InGame);

        // Searched again on each poll, because the button counts only once it is active in the
        // hierarchy.
        Button? Close() => GameQuery.FindAll<Button>().FirstOrDefault(b => b.Name == "AdCloseButton" && b.GameObject.ActiveInHierarchy);
        Assert.True(m_World.Host.RunUntil(() => Close() is not null, 240));
        m_World.Tap(Close()!);
        Assert.True(m_World.Host.RunUntil(() => closed, 60));
        m_World.Host.Step(2);
        // The same key as before now acts, which proves that the advert blocked it earlier.
        m_World.Host.PressKey(Key.Space);
        Assert.False(main.CanPlay);
    }
}
