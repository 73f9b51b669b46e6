namespace Tessel.Audio.SoundManagement;

/// <summary>
/// The game's sound effects: game effects, jingles and UI effects on three players sharing one cache and the shared
/// pool. Game effects fail once the pool's limit plays at once; jingles and UI effects make extra objects.
/// </summary>
public sealed class SeController
{
    private readonly Cache m_Cache = new();
    private readonly SoundPlayerImpl<string> m_Game;
    private readonly SoundPlayerImpl<string> m_Jingle;
    private readonly SoundPlayerImpl<string> m_UI;

    public SeController(Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        m_Game = SoundControl.CreatePlayer(config.GameSeProvider, new SoundPlayerConfig { IsCreateIfNotEnough = false, Cache = m_Cache });
        m_Jingle = SoundControl.CreatePlayer(config.JingleProvider, new SoundPlayerConfig { IsCreateIfNotEnough = true, Cache = m_Cache });
        m_UI = SoundControl.CreatePlayer(config.UISEProvider, new SoundPlayerConfig { IsCreateIfNotEnough = true, Cache = m_Cache });
        m_Game.MaxPoolCount = config.InitPoolCount;
    }

    /// <summary>The pool limit of the game-effect player, which is the shared pool's.</summary>
    public int MaxPoolCount
    {
        get => m_Game.MaxPoolCount;
        set => m_Game.MaxPoolCount = value;
    }

    public SoundPlayerImpl<string> Game => m_Game;

    public SoundPlayerImpl<string> Jingle => m_Jingle;

    public SoundPlayerImpl<string> UI => m_UI;

    public IPlayingSoundContext PlayHandle(string prm) => m_Game.PlayHandle(prm);

    public void Play(string prm) => m_Game.Play(prm);

    public void PlaySeFromUI(string prm) => m_UI.Play(prm);

    public void PlaySeFromUI(string prm, out IPlayingSoundContext ctx) => ctx = m_UI.PlayHandle(prm);

    public IPlayingSoundContext PlayJingle(string prm) => m_Jingle.PlayHandle(prm);

    public void AddCache(string prm, Action<bool, Exception?>? onLoad) => m_Game.AddCache(prm, onLoad);

    public void RemoveCache(string prm) => m_Game.RemoveCache(prm);

    public ICacheScope CreateCacheScope(IEnumerable<string> keys) => m_Game.CreateCacheScope(keys);

    public void ClearCache(bool force) => m_Game.ClearCache(force);

    public void Release()
    {
        m_Game.Dispose();
        m_UI.Dispose();
        m_Jingle.Dispose();
    }
}
