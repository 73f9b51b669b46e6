namespace Tessel.Contents;

/// <summary>
/// The transition lock of one content. Taking it never records the flag, so nested transitions (boot running run,
/// run running enable) always succeed; it refuses only a word that something else has set.
/// </summary>
public sealed class TransLock
{
    private TransLockFlag m_Flag;

    public LockState Lock(TransLockFlag flag)
    {
        if ((m_Flag & TransLockFlag.Shutdown) != 0)
        {
            throw new InvalidOperationException("already Shutdown AppContext");
        }

        if ((m_Flag & flag) != 0)
        {
            throw new InvalidOperationException("already locked:" + flag);
        }

        return new LockState(this, flag);
    }

    public bool IsLock() => m_Flag != 0;

    public bool IsLock(TransLockFlag flag) => (m_Flag & flag) != 0;

    internal void Release(TransLockFlag flag) => m_Flag &= flag;
}
