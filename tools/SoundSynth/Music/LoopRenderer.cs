using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Music;

/// <summary>
/// Renders a song as one period of a seamless loop. Every note is mixed with wrap-around (a tail that passes the loop
/// end continues at the start) and the echo and reverb buses run in their periodic steady state, so the signal is
/// exactly periodic: the sample after the last one is the first one.
/// </summary>
public sealed class LoopRenderer
{
    private readonly int m_SampleRate;

    public LoopRenderer(int sampleRate)
    {
        m_SampleRate = sampleRate;
    }

    public AudioBuffer Render(Song song)
    {
        var samplesPerBeat = song.SecondsPerBeat * m_SampleRate;
        var loopLength = (int)Math.Round(song.TotalBeats * samplesPerBeat);
        if (Math.Abs(loopLength - song.TotalBeats * samplesPerBeat) > 1e-6)
        {
            throw new InvalidOperationException($"{song.Name}: {song.Tempo} BPM does not give a whole number of samples per loop.");
        }

        var dry = new AudioBuffer(m_SampleRate, loopLength);
        var echoBus = new AudioBuffer(m_SampleRate, loopLength);
        var reverbBus = new AudioBuffer(m_SampleRate, loopLength);

        foreach (var track in song.Tracks)
        {
            var part = RenderTrack(track, song, samplesPerBeat, loopLength);
            dry.Mix(part, 0, track.Gain, wrap: false);
            if (track.EchoSend > 0)
            {
                echoBus.Mix(part, 0, track.Gain * track.EchoSend, wrap: false);
            }

            if (track.ReverbSend > 0)
            {
                reverbBus.Mix(part, 0, track.Gain * track.ReverbSend, wrap: false);
            }
        }

        if (song.EchoBeats > 0)
        {
            // A damped feedback comb is exactly a tape-style echo: each repeat a little quieter and darker.
            var delay = (int)Math.Round(song.EchoBeats * song.SecondsPerBeat * m_SampleRate);
            var echo = new CombFilter(delay, song.EchoFeedback, dampingCutoff: 4000, m_SampleRate);
            var echoes = BufferProcessing.ProcessPeriodic(echoBus, echo);
            dry.Mix(echoes, 0, 1f, wrap: false);
            // Echoes are reverberated too, so the repeats sit in the same room as the notes.
            reverbBus.Mix(echoes, 0, 0.5f, wrap: false);
        }

        var reverb = new Reverb(song.ReverbSeconds, m_SampleRate);
        dry.Mix(BufferProcessing.ProcessPeriodic(reverbBus, reverb), 0, 1f, wrap: false);
        return dry;
    }

    private AudioBuffer RenderTrack(Track track, Song song, double samplesPerBeat, int loopLength)
    {
        var part = new AudioBuffer(m_SampleRate, loopLength);
        foreach (var note in track.Notes)
        {
            if (note.StartBeat < 0 || note.StartBeat >= song.TotalBeats)
            {
                throw new InvalidOperationException($"{song.Name}/{track.Name}: a note at beat {note.StartBeat} lies outside the loop.");
            }

            var gate = note.LengthBeats * track.Articulation * song.SecondsPerBeat;
            var sound = track.Instrument.Render(note.Frequency, gate, note.Velocity, m_SampleRate);
            if (sound.Length >= loopLength)
            {
                throw new InvalidOperationException($"{song.Name}/{track.Name}: a note rings longer than the whole loop.");
            }

            var offset = (int)Math.Round(note.StartBeat * samplesPerBeat);
            part.Mix(sound, offset, 1f, wrap: true);
        }

        return part;
    }
}
