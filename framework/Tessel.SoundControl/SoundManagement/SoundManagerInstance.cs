using Engine;

namespace Tessel.Audio.SoundManagement;

/// <summary>The sound manager's engine object; it hosts the volume routine and releases the manager when destroyed.</summary>
public sealed class SoundManagerInstance : Behaviour
{
    protected override void OnDestroy() => SoundManager.OnInstanceDestroyed(this);
}
