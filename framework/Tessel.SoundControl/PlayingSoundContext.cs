using Engine;

namespace Tessel.Audio;

/// <summary>
/// The handle of one play, from the request through loading and waiting to the end of the sound. It is valid while
/// it is not disposed and either still loading or still the play its sound object is doing.
/// </summary>
public sealed class PlayingSoundContext : IPlayingSoundContext
{
    private SoundObject? m_Target;
    private bool m_Disposed;

    internal PlayingSoundContext(float createTime)
    {
        CreateTime = createTime;
        IsLoading = true;
    }

    /// <summary>The one context handed out when no play was started; it is disposed from the start.</summary>
    public static PlayingSoundContext Empty { get; } = new(0f) { IsLoading = false, m_Disposed = true };

    /// <summary>True from the request until the sound starts.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Why the play failed, or null.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Unscaled time of the request.</summary>
    public float CreateTime { get; }

    /// <summary>Seconds the load may take.</summary>
    public float LoadingTimeout { get; internal set; }

    public bool IsDisposed => m_Disposed;

    public bool IsValid => !m_Disposed && (IsLoading || (m_Target is not null && ReferenceEquals(m_Target.Context, this)));

    /// <summary>Stops the sound if it still plays for this context.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        IsLoading = false;
        if (m_Target is not null && ReferenceEquals(m_Target.Context, this))
        {
            m_Target.Stop();
        }
    }

    internal static PlayingSoundContext Create() => new(Time.UnscaledTime);

    internal void Fail(Exception error)
    {
        Error = error;
        Dispose();
    }

    /// <summary>Starts the sound object for this play, or stops it when the caller let go during the wait.</summary>
    internal void Play(SoundObject obj)
    {
        IsLoading = false;
        if (m_Disposed)
        {
            obj.Stop();
            return;
        }

        m_Target = obj;
        obj.UnPause();
        obj.PlaySource(loop: false, pitchFactor: 1f);
    }
}
