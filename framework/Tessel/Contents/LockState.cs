namespace Tessel.Contents;

/// <summary>The release token of a <see cref="TransLock"/>; disposed once, when its transition ends.</summary>
public sealed class LockState : IDisposable
{
    private TransLock? m_TransLock;
    private readonly TransLockFlag m_Flag;

    internal LockState(TransLock transLock, TransLockFlag flag)
    {
        m_TransLock = transLock;
        m_Flag = flag;
    }

    public void Dispose()
    {
        m_TransLock?.Release(m_Flag);
        m_TransLock = null;
    }
}
