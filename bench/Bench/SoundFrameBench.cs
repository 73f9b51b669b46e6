using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Tessel.Audio;

namespace Bench;

/// <summary>
/// The sound manager in steady state, with no effect and with <see cref="Playing"/> effects playing and one music
/// track at full volume: a whole headless frame, the shared playing list's frame alone and the music objects' frame
/// alone. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class SoundFrameBench
{
    private HeadlessHost? m_Host;
    private PlayingList? m_List;
    private PlayingMusic? m_Music;

    [Params(0, 32)]
    public int Playing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        SoundManager.Initialize(SoundBenchKit.Config());
        SoundManager.Bgm!.Change("theme", 0.1f, false);
        for (var i = 0; i < Playing; i++)
        {
            SoundManager.Se!.Play("hit");
        }

        // Past the fade-in: the playing list holds its sounds and the track plays at full volume.
        m_Host.Step(30);
        m_List = SoundControl.SharedPlayingList;
        m_Music = SoundManager.Bgm.Player.PlayingMusic;
        if (m_List.PlayingCount != Playing || m_Music.Playing.Count != 1)
        {
            throw new InvalidOperationException("the sounds did not reach their steady state");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_List!.PlayingCount != Playing)
        {
            Console.WriteLine("// warning: sounds ended while measured; the figures are not of " + Playing + " playing");
        }

        SoundManager.Release();
        m_Host?.Dispose();
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [Benchmark]
    public void PlayingListFrame() => m_List!.Tick();

    [Benchmark]
    public void MusicFrame() => m_Music!.Tick();
}
