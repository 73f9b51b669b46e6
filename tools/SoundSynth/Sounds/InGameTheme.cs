/*
 * Builds the notes and instruments of a calm looping track and returns them as a Song, which the
 * base class renders, halves in rate and masters. Pad, arpeggio and bass are computed from one
 * chord table, while melody, shaker and kick are parsed from phrase text. The table, the melody
 * and the bar count must cover the same sixteen bars of four beats, or the parts fall out of step
 * with the loop.
 */
using Plinkora.Tools.SoundSynth.Dsp;
using Plinkora.Tools.SoundSynth.Instruments;
using Plinkora.Tools.SoundSynth.Music;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>
/// Puzzle-solving music: F major at 84 BPM, 16 bars (about 45.7 s). Warm pad chords, a soft rolling marimba
/// arpeggio, a sparse vibraphone-like tune, a round bass and a quiet shaker: present enough to keep the board alive,
/// calm enough to think over. The last bar sits on C7 so the restart on F resolves it.
/// </summary>
public sealed class InGameTheme : LoopedMusic
{
    /// <summary>
    /// A beat is 60 / 84 s, which is 31500 samples at 44100 Hz and 15750 after halving. Both are
    /// whole; 85 BPM would give a fraction.
    /// </summary>
    private const double Tempo = 84;
    private const int Bars = 16;

    // One chord per bar: pad voicing (low to high) and the bass root.
    private static readonly (string Root, string[] Voicing)[] s_Chart =
    [
        ("F2", ["F3", "A3", "C4", "E4"]),
        ("D2", ["F3", "A3", "C4", "D4"]),
        ("Bb1", ["F3", "A3", "Bb3", "D4"]),
        ("C2", ["E3", "G3", "C4", "D4"]),
        ("F2", ["F3", "A3", "C4", "E4"]),
        ("A1", ["E3", "G3", "A3", "C4"]),
        ("Bb1", ["F3", "A3", "Bb3", "D4"]),
        ("C2", ["E3", "G3", "C4", "D4"]),
        ("D2", ["F3", "A3", "C4", "D4"]),
        ("A1", ["E3", "G3", "A3", "C4"]),
        ("Bb1", ["F3", "A3", "Bb3", "D4"]),
        ("F2", ["F3", "A3", "C4", "E4"]),
        ("G1", ["F3", "G3", "Bb3", "D4"]),
        ("A1", ["E3", "G3", "A3", "C4"]),
        ("Bb1", ["F3", "A3", "Bb3", "D4"]),
        ("C2", ["E3", "G3", "Bb3", "C4"]),
    ];

    /// <summary>
    /// Each bar adds up to four beats, the first as 1.5 + 0.5 + 1 + 1. Keep that sum when editing
    /// so the tune stays over its chords.
    /// </summary>
    private const string Melody =
        "A5:1.5 G5:0.5 F5:1 C5:1 | D5:1.5 F5:0.5 A5:2 | D5:1 F5:1 A5:1 G5:1 | G5:3 r:1 | " +
        "A5:1.5 C6:0.5 A5:1 F5:1 | E5:1.5 G5:0.5 C6:1 A5:1 | D6:1 C6:1 A5:1 F5:1 | G5:2 E5:1 C5:1 | " +
        "F5:1 A5:1 D6:1.5 C6:0.5 | C6:1 A5:1 E5:2 | F5:1 A5:1 Bb5:1 D6:1 | C6:2 A5:1 F5:1 | " +
        "G5:1 Bb5:1 D6:1 C6:0.5 Bb5:0.5 | A5:1 C6:1 E6:1 D6:0.5 C6:0.5 | D6:1 C6:1 A5:1 F5:1 | G5:2 E5:1 C5:1 |";

    // Order in which the arpeggio visits the four chord tones, one eighth note each.
    private static readonly int[] s_ArpeggioOrder = [0, 1, 2, 3, 1, 2, 3, 2];

    /// <summary>
    /// Eight half-beat hits fill the bar, the off-beats marked 0.7 against 0.35 on the beat. The
    /// closing bar mark belongs in the text because Repeat joins the copies with just a space.
    /// </summary>
    private const string ShakerBar = "x:0.5@0.35 x:0.5@0.7 x:0.5@0.35 x:0.5@0.7 x:0.5@0.35 x:0.5@0.7 x:0.5@0.35 x:0.5@0.7 |";
    private const string KickBar = "x:2 x:2@0.6 |";

    public override string RelativePath => "Audio/BGM/bgm_0002.wav";

    protected override float TargetPeak => 0.72f;

    protected override Song Compose()
    {
        // The two saws sit 15 cents apart and start at different phases, so they beat slowly
        // against each other. A bar lasts about 2.86 s, which leaves room for the 0.7 s attack,
        // and the 1.4 s release blends each chord into the next.
        var pad = new SubtractiveSynth
        {
            Layers =
            [
                new OscillatorLayer(Waveform.Saw, 1f) { DetuneCents = -8 },
                new OscillatorLayer(Waveform.Saw, 1f) { DetuneCents = 7, StartPhase = 0.41 },
                new OscillatorLayer(Waveform.Triangle, 0.8f) { OctaveShift = -1, StartPhase = 0.2 },
            ],
            Amplitude = new Adsr(0.7, 1.2, 0.8, 1.4),
            FilterBase = 450,
            FilterKeyTracking = 1,
            FilterDrift = 180,
            Resonance = 0.7,
        };
        var vibes = new ModalInstrument
        {
            Partials = [new Partial(1, 1, 0.8), new Partial(4, 0.22, 0.22), new Partial(10, 0.05, 0.05)],
            Attack = 0.003,
            DecayPitchExponent = 0.3,
        };
        var marimba = new ModalInstrument
        {
            Partials = [new Partial(1, 1, 0.3), new Partial(3.93, 0.3, 0.06), new Partial(10.7, 0.08, 0.015)],
            Attack = 0.004,
            MaxLength = 1.5,
        };
        var bass = new SubtractiveSynth
        {
            Layers =
            [
                new OscillatorLayer(Waveform.Triangle, 1f),
                new OscillatorLayer(Waveform.Sine, 0.35f) { OctaveShift = 1 },
            ],
            Amplitude = new Adsr(0.015, 0.8, 0.55, 0.3),
            FilterBase = 300,
            FilterKeyTracking = 2,
            Resonance = 0.7,
        };
        var shaker = new NoiseDrum(seed: 0x5AE) { Cutoff = 5500, Resonance = 1.4, Attack = 0.008, Decay = 0.028 };
        var kick = new Kick { StartFrequency = 110, EndFrequency = 45, PitchDecay = 0.05, AmpDecay = 0.14 };

        var tracks = new[]
        {
            new Track("pad", pad, PadNotes()) { Gain = 0.2f, ReverbSend = 0.45f },
            new Track("arpeggio", marimba, ArpeggioNotes()) { Gain = 0.24f, ReverbSend = 0.3f },
            new Track("melody", vibes, Phrase.Parse(Melody)) { Gain = 0.26f, EchoSend = 0.3f, ReverbSend = 0.35f },
            new Track("bass", bass, BassNotes()) { Gain = 0.42f, Articulation = 0.9 },
            new Track("shaker", shaker, Phrase.Parse(Repeat(ShakerBar, Bars))) { Gain = 0.25f, ReverbSend = 0.2f },
            new Track("kick", kick, Phrase.Parse(Repeat(KickBar, Bars))) { Gain = 0.35f },
        };

        // An echo of 1.5 beats is about 1.07 s here, so the first repeat of an on-beat note falls
        // on an off-beat.
        return new Song("in-game", Tempo, Bars, tracks) { EchoBeats = 1.5, EchoFeedback = 0.25, ReverbSeconds = 2.0 };
    }

    /// <summary>
    /// Holds the chord's tones for the whole bar; the second chord starts at beat 4. The literal 4
    /// matches the default BeatsPerBar, so a change of metre has to be made here too.
    /// </summary>
    private static List<Note> PadNotes() =>
        s_Chart
            .SelectMany((chord, bar) => chord.Voicing.Select(tone => new Note(bar * 4, 4, Pitch.Frequency(tone), 0.8f)))
            .ToList();

    /// <summary>
    /// The order values index the bar's voicing, so each voicing needs four tones. Eight half-beat
    /// steps fill the bar, an octave (+12) above the pad: the first bar plays F4 A4 C5 E5 A4 C5 E5
    /// C5, with the on-beat steps at the higher level.
    /// </summary>
    private static List<Note> ArpeggioNotes() =>
        s_Chart
            .SelectMany((chord, bar) => s_ArpeggioOrder.Select((tone, step) => new Note(
                bar * 4 + step * 0.5,
                0.5,
                Pitch.Frequency(Pitch.Midi(chord.Voicing[tone]) + 12),
                step % 2 == 0 ? 0.55f : 0.42f)))
            .ToList();

    // Root held for three beats, then its fifth leading on to the next bar.
    private static List<Note> BassNotes() =>
        s_Chart
            .SelectMany((chord, bar) =>
            {
                // MIDI numbers make the fifth a plain +7 with no note spelling: F2 is 41, so the
                // fourth beat plays 48, which is C3.
                var root = Pitch.Midi(chord.Root);
                return new[]
                {
                    new Note(bar * 4, 3, Pitch.Frequency(root), 0.9f),
                    new Note(bar * 4 + 3, 1, Pitch.Frequency(root + 7), 0.7f),
                };
            })
            .ToList();
}
