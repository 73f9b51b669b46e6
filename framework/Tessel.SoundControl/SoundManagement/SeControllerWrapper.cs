/*
 * Maps ids to names with GetParam and passes them to the effects controller SoundManager holds at
 * the time of the call, so nothing here goes stale when the manager is rebuilt. Without a manager,
 * RequireSe throws InvalidOperationException. The cache calls reach the game-effect player, whose
 * cache the jingle and UI players share.
 */
namespace Tessel.Audio.SoundManagement;

/// <summary>Sound effects by a game-defined id: the id becomes the sound's name, the manager's controller plays it.</summary>
public abstract class SeControllerWrapper<T>
{
    public abstract string GetParam(T id);

    public IPlayingSoundContext PlayHandle(T id) => SoundManager.RequireSe().PlayHandle(GetParam(id));

    public void Play(T id) => SoundManager.RequireSe().Play(GetParam(id));

    public void PlaySeFromUI(T id) => SoundManager.RequireSe().PlaySeFromUI(GetParam(id));

    public void PlaySeFromUI(T id, out IPlayingSoundContext ctx) => SoundManager.RequireSe().PlaySeFromUI(GetParam(id), out ctx);

    public IPlayingSoundContext PlayJingle(T id) => SoundManager.RequireSe().PlayJingle(GetParam(id));

    public void AddCache(T id, Action<bool, Exception?>? onLoad) => SoundManager.RequireSe().AddCache(GetParam(id), onLoad);

    public void RemoveCache(T id) => SoundManager.RequireSe().RemoveCache(GetParam(id));

    public ICacheScope CreateCacheScope(IEnumerable<T> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // Names are collected up front, so keys is enumerated once and GetParam runs before the
        // manager is looked up; duplicates are passed on.
        var names = new List<string>();
        foreach (var k in keys)
        {
            names.Add(GetParam(k));
        }

        return SoundManager.RequireSe().CreateCacheScope(names);
    }

    public void ClearCache(bool force) => SoundManager.RequireSe().ClearCache(force);
}
