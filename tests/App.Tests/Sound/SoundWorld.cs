using Engine;
using Engine.Headless;
using Tessel.Audio;

namespace App.Tests.Sound;

/// <summary>A test game for sound tests; the sound manager ends with it.</summary>
internal sealed class SoundWorld : IDisposable
{
    private readonly TestGame m_Game = new();

    public HeadlessHost Host => m_Game.Host;

    public MemoryLogSink Log => m_Game.Log;

    public void Dispose()
    {
        SoundManager.Release();
        m_Game.Dispose();
    }
}
