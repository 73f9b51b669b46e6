using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Tweening;
using Tessel.Caller;

namespace App.Tests.Soak;

/// <summary>
/// What the running game holds at one moment: live objects and components, receivers on its dispatchers, resources
/// it has read, registered, painted or handed to the sound device, and the work still scheduled (tweens, routines, timers, task continuations),
/// with the physics bodies and audio sources that live objects would keep.
/// </summary>
internal readonly record struct Census(
    int Objects,
    int Components,
    int Receivers,
    int LoadedFiles,
    int Registrations,
    int Textures,
    int DeviceClips,
    int Tweens,
    int Routines,
    int Timers,
    int Continuations,
    int Bodies,
    int AudioSources)
{
    public static Census Take()
    {
        var runtime = EngineRuntime.Current;
        return new Census(
            runtime.LiveObjectCount,
            runtime.LiveComponentCount,
            EventCall.LiveReceiverCount,
            Resources.LoadedCount,
            Resources.RegisteredCount,
            runtime.LiveTextureCount,
            (runtime.FindService<AudioSystem>()?.Device as NullAudioDevice)?.ClipCount ?? 0,
            Tweener.ActiveCount,
            runtime.Routines.Count,
            runtime.Timers.Count,
            runtime.Sync.Pending,
            runtime.FindService<PhysicsWorld>()?.BodyCount ?? 0,
            runtime.FindService<AudioSystem>()?.SourceCount ?? 0);
    }

    /// <summary>The counts that differ from <paramref name="baseline"/>, as "name a → b", or empty when none does.</summary>
    public string Differences(Census baseline)
    {
        var parts = new List<string>();
        Compare(parts, nameof(Objects), baseline.Objects, Objects);
        Compare(parts, nameof(Components), baseline.Components, Components);
        Compare(parts, nameof(Receivers), baseline.Receivers, Receivers);
        Compare(parts, nameof(LoadedFiles), baseline.LoadedFiles, LoadedFiles);
        Compare(parts, nameof(Registrations), baseline.Registrations, Registrations);
        Compare(parts, nameof(Textures), baseline.Textures, Textures);
        Compare(parts, nameof(DeviceClips), baseline.DeviceClips, DeviceClips);
        Compare(parts, nameof(Tweens), baseline.Tweens, Tweens);
        Compare(parts, nameof(Routines), baseline.Routines, Routines);
        Compare(parts, nameof(Timers), baseline.Timers, Timers);
        Compare(parts, nameof(Continuations), baseline.Continuations, Continuations);
        Compare(parts, nameof(Bodies), baseline.Bodies, Bodies);
        Compare(parts, nameof(AudioSources), baseline.AudioSources, AudioSources);
        return string.Join(", ", parts);
    }

    private static void Compare(List<string> parts, string name, int before, int now)
    {
        if (before != now)
        {
            parts.Add(name + " " + before + " → " + now);
        }
    }
}
