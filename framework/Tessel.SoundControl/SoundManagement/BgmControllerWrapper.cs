/*
 * Turns each id into a name with GetParam and hands it to the controller that SoundManager holds
 * at that moment. No controller is kept here, so one wrapper keeps working after the manager is
 * released and built again. While there is none, RequireBgm throws InvalidOperationException, and
 * does so before GetParam runs.
 */
namespace Tessel.Audio.SoundManagement;

/// <summary>Background music by a game-defined id: the id becomes the track's name, the manager's controller plays it.</summary>
public abstract class BgmControllerWrapper<T>
{
    /// <summary>
    /// Return the name that goes into the provider's path format, not a full resource path.
    /// </summary>
    public abstract string GetParam(T id);

    public void Change(T id, float time, bool clearStack) => SoundManager.RequireBgm().Change(GetParam(id), time, clearStack);

    public void Change(T id, MusicPlayConfig config, bool clearStack) => SoundManager.RequireBgm().Change(GetParam(id), config, clearStack);

    public void Push(T id, float time) => SoundManager.RequireBgm().Push(GetParam(id), time);

    public void Push(T id, MusicPlayConfig config) => SoundManager.RequireBgm().Push(GetParam(id), config);

    public void Pop(float time, bool startLastPosition) => SoundManager.RequireBgm().Pop(time, startLastPosition);

    public void Pop(MusicPlayConfig config, bool startLastPosition) => SoundManager.RequireBgm().Pop(config, startLastPosition);

    public void Stop(float time) => SoundManager.RequireBgm().Stop(time);

    public void Pause(float time) => SoundManager.RequireBgm().Pause(time);

    public void Resume(float time) => SoundManager.RequireBgm().Resume(time);

    public void ClearStack() => SoundManager.RequireBgm().ClearStack();
}
