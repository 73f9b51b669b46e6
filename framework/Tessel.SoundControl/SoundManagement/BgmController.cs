/*
 * Wraps one music player, built in the constructor from the configuration's BgmProvider, and
 * passes the playback and stack calls straight to it, so that state lives in the player and not
 * here. Dispose is the exception: code holding this as an IMusicPlayer cannot end the music with
 * it. SoundManager.Release ends it through Release instead.
 */
namespace Tessel.Audio.SoundManagement;

/// <summary>The game's background music: one music player, forwarded to.</summary>
public sealed class BgmController : IMusicPlayer<string>
{
    private readonly MusicPlayerImpl<string> m_Player;

    public BgmController(Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // The provider's type selects the music overload of CreatePlayer, which puts a
        // PlayingMusic of its own under the sound root.
        m_Player = SoundControl.CreatePlayer(config.BgmProvider);
    }

    public bool IsCacheInfoInStack
    {
        get => m_Player.IsCacheInfoInStack;
        set => m_Player.IsCacheInfoInStack = value;
    }

    public string? Current => m_Player.Current;

    public int MaxPoolCount
    {
        get => m_Player.MaxPoolCount;
        set => m_Player.MaxPoolCount = value;
    }

    /// <summary>The player underneath, for inspection.</summary>
    public MusicPlayerImpl<string> Player => m_Player;

    public void Change(string prm, float time, bool clearStack) => m_Player.Change(prm, time, clearStack);

    public void Change(string prm, MusicPlayConfig config, bool clearStack) => m_Player.Change(prm, config, clearStack);

    public void Push(string prm, float time) => m_Player.Push(prm, time);

    public void Push(string prm, MusicPlayConfig config) => m_Player.Push(prm, config);

    public void Pop(float time, bool startLastPosition) => m_Player.Pop(time, startLastPosition);

    public void Pop(MusicPlayConfig config, bool startLastPosition) => m_Player.Pop(config, startLastPosition);

    public void Stop(float time) => m_Player.Stop(time);

    public void Pause(float time) => m_Player.Pause(time);

    public void Resume(float time) => m_Player.Resume(time);

    public void ClearStack() => m_Player.ClearStack();

    /// <summary>Does nothing: the player lives as long as the sound manager, which ends it with <see cref="Release"/>.</summary>
    public void Dispose()
    {
    }

    /// <summary>
    /// SoundManager then clears its Bgm, so wrapper calls throw until the manager is built again.
    /// </summary>
    public void Release() => m_Player.Dispose();
}
