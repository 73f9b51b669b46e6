namespace Tessel.Audio;

/// <summary>
/// Plays one looping background track at a time with fades, over a stack of requested tracks. A track is the
/// current one only when it is the very same parameter object, not an equal one.
/// </summary>
public interface IMusicPlayer<T> : IDisposable
    where T : class
{
    bool IsCacheInfoInStack { get; set; }

    int MaxPoolCount { get; set; }

    /// <summary>The parameter of the stack's top entry, or null.</summary>
    T? Current { get; }

    void Change(T prm, float time, bool clearStack);

    void Change(T prm, MusicPlayConfig config, bool clearStack);

    void Push(T prm, float time);

    void Push(T prm, MusicPlayConfig config);

    void Pop(float time, bool startLastPosition);

    void Pop(MusicPlayConfig config, bool startLastPosition);

    void Stop(float time);

    void Pause(float time);

    void Resume(float time);

    void ClearStack();
}
