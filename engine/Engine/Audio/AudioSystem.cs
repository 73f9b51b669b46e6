namespace Engine.Audio;

/// <summary>
/// The runtime's audio pass: once a frame, after everything else has moved, it pushes every source's effective
/// volume, pitch and loop flag to the device and lets the device advance by the frame's real time.
/// Hosts install a device with <see cref="Install"/>; without one the silent <see cref="NullAudioDevice"/> is used.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private static readonly Func<EngineRuntime, AudioSystem> s_CreateDefault = static r => Create(r, new NullAudioDevice());
    private static int s_NextSerial;

    private AudioSource?[] m_Sources = new AudioSource?[32];
    private int m_Count;
    private bool m_Disposed;

    private AudioSystem(IAudioDevice device)
    {
        Device = device;
        DeviceSerial = Interlocked.Increment(ref s_NextSerial);
    }

    public IAudioDevice Device { get; private set; }

    /// <summary>Sources enabled right now.</summary>
    public int SourceCount => m_Count;

    // Names the installed device instance so clips can tell a binding to an earlier device from a current one.
    internal int DeviceSerial { get; private set; }

    /// <summary>
    /// Makes <paramref name="device"/> (or the null device when it is null) the runtime's audio device; the system owns it
    /// from then on and disposes it with the runtime. Call it right after creating the runtime: installing over a device
    /// that already played stops what was playing on it.
    /// </summary>
    public static AudioSystem Install(EngineRuntime runtime, IAudioDevice? device)
    {
        device ??= new NullAudioDevice();
        var existing = runtime.FindService<AudioSystem>();
        if (existing is not null)
        {
            existing.ReplaceDevice(device);
            return existing;
        }

        return runtime.GetService(r => Create(r, device));
    }

    /// <summary>The runtime's audio system, made with the null device on first use.</summary>
    public static AudioSystem Get(EngineRuntime runtime) => runtime.GetService(s_CreateDefault);

    private static AudioSystem Create(EngineRuntime runtime, IAudioDevice device)
    {
        var system = new AudioSystem(device);
        runtime.AddSystem(FramePhase.PostLateUpdate, system);
        return system;
    }

    public void Run(FramePhase phase)
    {
        if (m_Disposed)
        {
            return;
        }

        var device = Device;
        var sources = m_Sources;
        for (var i = 0; i < m_Count; i++)
        {
            sources[i]!.PushToDevice(device);
        }

        device.Update(Time.UnscaledDeltaTime);
        for (var i = 0; i < m_Count; i++)
        {
            sources[i]!.ReapOneShots(device);
        }
    }

    /// <summary>The clip's handle on the current device, loading it there on first use.</summary>
    internal AudioClipHandle Bind(AudioClip clip)
    {
        if (clip.BoundDeviceSerial == DeviceSerial && clip.BoundHandle.IsValid)
        {
            return clip.BoundHandle;
        }

        var handle = Device.LoadClip(clip.FilePath, clip.Info, out var error);
        if (error is not null)
        {
            Debug.LogError("Audio clip \"" + (clip.FilePath ?? clip.Name) + "\" plays silently: " + error);
        }

        clip.Bind(DeviceSerial, handle);
        return handle;
    }

    internal void Register(AudioSource source)
    {
        if (source.SystemSlot >= 0)
        {
            return;
        }

        if (m_Count == m_Sources.Length)
        {
            Array.Resize(ref m_Sources, m_Count * 2);
        }

        source.SystemSlot = m_Count;
        m_Sources[m_Count++] = source;
    }

    internal void Unregister(AudioSource source)
    {
        var slot = source.SystemSlot;
        if (slot < 0 || slot >= m_Count || !ReferenceEquals(m_Sources[slot], source))
        {
            return;
        }

        // Order does not matter to the pass, so the last source fills the hole.
        var last = m_Sources[--m_Count]!;
        m_Sources[slot] = last;
        last.SystemSlot = slot;
        m_Sources[m_Count] = null;
        source.SystemSlot = -1;
    }

    private void ReplaceDevice(IAudioDevice device)
    {
        if (ReferenceEquals(device, Device))
        {
            return;
        }

        for (var i = 0; i < m_Count; i++)
        {
            m_Sources[i]!.ReleaseVoices(Device);
        }

        Device.Dispose();
        Device = device;
        DeviceSerial = Interlocked.Increment(ref s_NextSerial);
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        for (var i = 0; i < m_Count; i++)
        {
            m_Sources[i]!.ReleaseVoices(Device);
            m_Sources[i]!.SystemSlot = -1;
            m_Sources[i] = null;
        }

        m_Count = 0;
        Device.Dispose();
    }
}
