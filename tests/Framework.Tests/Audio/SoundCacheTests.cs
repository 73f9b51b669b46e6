/*
 * Checks how loaded sounds are kept in a player's cache and when they are let go. An entry can be
 * held in two ways: by a global flag, set when a sound is cached directly or on load, and by a
 * count of the scopes that asked for it. Loads stay pending in the manual provider until a test
 * completes them, and its list of requests shows whether a sound came from the cache or was asked
 * for again.
 */
using Tessel.Audio;

namespace Framework.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    private readonly AudioWorld m_World = new();
    private readonly ManualProvider m_Provider = new();
    private readonly SoundPlayerImpl m_Player;

    public SoundCacheTests() => m_Player = new SoundPlayerImpl(m_Provider);

    /// <summary>
    /// The player is disposed while the world's sound manager and game still exist.
    /// </summary>
    public void Dispose()
    {
        m_Player.Dispose();
        m_World.Dispose();
    }

    [Fact]
    public void A_cached_sound_plays_without_loading_until_it_is_removed()
    {
        var results = new List<bool>();
        m_Player.AddCache("coin", (ok, _) => results.Add(ok));
        m_Provider.CompleteSound("coin", AudioWorld.Sound("coin", 1f));
        // The entry is already filled, so this call reports true before it returns and sends no
        // second request.
        m_Player.AddCache("coin", (ok, _) => results.Add(ok));
        Assert.Equal([true, true], results);
        Assert.Single(m_Provider.Requests);

        var context = (PlayingSoundContext)m_Player.PlayHandle("coin");
        m_World.Host.Step();
        Assert.True(context.IsValid);
        Assert.False(context.IsLoading);
        Assert.Single(m_Provider.Requests);

        m_Player.RemoveCache("coin");
        // With the entry gone, playing has to ask the provider again, which makes the second
        // request.
        m_Player.PlayHandle("coin");
        Assert.Equal(2, m_Provider.Requests.Count);
    }

    [Fact]
    public void A_cache_load_whose_entry_was_removed_meanwhile_reports_false_and_stores_nothing()
    {
        // Starts as null so that a callback that never ran also fails the check for false.
        bool? result = null;
        m_Player.AddCache("gone", (ok, _) => result = ok);
        m_Player.RemoveCache("gone");
        m_Provider.CompleteSound("gone", AudioWorld.Sound("gone", 1f));

        Assert.False(result);
        Assert.Null(m_Player.Cache.GetInfo("gone"));
    }

    [Fact]
    public void Loaded_sounds_are_kept_globally_when_the_player_caches_on_load()
    {
        using var player = new SoundPlayerImpl(m_Provider, new SoundPlayerConfig { IsAddCacheIfLoad = true });
        player.Play("whoosh");
        m_Provider.CompleteSound("whoosh", AudioWorld.Sound("whoosh", 1f));

        var entry = player.Cache.GetEntry("whoosh");
        Assert.NotNull(entry?.Info);
        Assert.True(entry!.Global);
        // Each of these two players has a cache of its own, since the configuration names no
        // shared one.
        Assert.Null(m_Player.Cache.GetEntry("whoosh"));
    }

    [Fact]
    public void A_scope_holds_what_it_loaded_through_a_soft_clear_and_lets_it_go_on_dispose()
    {
        var scope = m_Player.CreateCacheScope(["a", "b"]);
        var reported = new List<bool>();
        scope.OnLoaded(reported.Add);
        Assert.False(scope.IsLoaded);

        m_Provider.CompleteSound("a", AudioWorld.Sound("a", 1f));
        Assert.False(scope.IsLoaded);
        m_Provider.CompleteSound("b", null, new FileNotFoundException("Not Found AudioClip.", "b"));

        // A scope counts as loaded once all its keys have been answered, and a failure is an
        // answer too. Only IsSuccess tells the difference, and OnLoaded passes that same value on.
        Assert.True(scope.IsLoaded);
        Assert.False(scope.IsSuccess);
        Assert.Equal([false], reported);
        // A soft clear spares entries that a scope still holds.
        m_Player.ClearCache(false);
        Assert.NotNull(m_Player.Cache.GetInfo("a"));

        m_Player.PlayHandle("a");
        // The two requests are the scope's own for "a" and "b"; playing "a" added none.
        Assert.Equal(2, m_Provider.Requests.Count);

        scope.Dispose();
        Assert.Null(m_Player.Cache.GetEntry("a"));
        Assert.Null(m_Player.Cache.GetEntry("b"));
    }

    [Fact]
    public void A_scope_over_cached_sounds_is_loaded_at_once_and_a_global_entry_outlives_it()
    {
        m_Player.AddCache("x", null);
        m_Provider.CompleteSound("x", AudioWorld.Sound("x", 1f));

        var scope = m_Player.CreateCacheScope(["x"]);
        Assert.True(scope.IsLoaded);
        Assert.True(scope.IsSuccess);
        var entry = m_Player.Cache.GetEntry("x")!;
        Assert.True(entry.Global);
        // Both holds exist side by side: the global flag from AddCache and a count of 1 from the
        // scope.
        Assert.Equal(1, entry.Count);

        scope.Dispose();
        // A second disposal must not lower the count again, or it would take away a hold belonging
        // to another scope.
        scope.Dispose();
        entry = m_Player.Cache.GetEntry("x")!;
        Assert.Equal(0, entry.Count);
        Assert.NotNull(entry.Info);
    }

    [Fact]
    public void After_a_forced_clear_an_old_scope_leaves_the_new_entries_alone()
    {
        var scope = m_Player.CreateCacheScope(["k"]);
        m_Provider.CompleteSound("k", AudioWorld.Sound("k", 1f));
        var revision = m_Player.Cache.Revision;

        m_Player.ClearCache(true);
        Assert.Equal(0, m_Player.Cache.Count);
        Assert.Equal(revision + 1, m_Player.Cache.Revision);
        var newScope = m_Player.CreateCacheScope(["k"]);
        m_Provider.CompleteSound("k", AudioWorld.Sound("k", 1f));

        // The old scope's hold went with the forced clear. If its disposal still counted, the new
        // entry would drop from 1 to 0 and vanish under the new scope.
        scope.Dispose();
        Assert.Equal(1, m_Player.Cache.GetEntry("k")!.Count);
        newScope.Dispose();
        Assert.Null(m_Player.Cache.GetEntry("k"));
    }

    [Fact]
    public void A_shared_cache_lets_its_global_entries_go_when_its_last_player_goes()
    {
        var cache = new Cache();
        var a = new SoundPlayerImpl(m_Provider, new SoundPlayerConfig { Cache = cache });
        var b = new SoundPlayerImpl(m_Provider, new SoundPlayerConfig { Cache = cache });
        a.AddCache("shared", null);
        m_Provider.CompleteSound("shared", AudioWorld.Sound("shared", 1f));
        var scope = b.CreateCacheScope(["counted"]);
        m_Provider.CompleteSound("counted", AudioWorld.Sound("counted", 1f));

        // The other player still uses the cache, so the global entry stays until that one is
        // disposed as well.
        a.Dispose();
        Assert.NotNull(cache.GetInfo("shared"));
        b.Dispose();

        Assert.Null(cache.GetInfo("shared"));
        // An entry held by a scope outlives even the last player and goes only with the scope.
        Assert.NotNull(cache.GetInfo("counted"));
        scope.Dispose();
        Assert.Equal(0, cache.Count);
    }
}
