using Engine;
using Engine.Headless;
using Tessel.Audio;

namespace App.Tests.Sound;

/// <summary>A headless world for sound tests; the sound manager is released and the console setting restored on dispose.</summary>
internal sealed class SoundWorld : IDisposable
{
    private readonly bool m_Console;

    public SoundWorld()
    {
        m_Console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Debug.AddSink(Log);
        Host = new HeadlessHost();
        Host.EnterMainThread();
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    public void Dispose()
    {
        SoundManager.Release();
        Host.Dispose();
        Debug.RemoveSink(Log);
        Debug.ConsoleEnabled = m_Console;
    }
}
