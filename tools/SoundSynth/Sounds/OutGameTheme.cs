/*
 * Assembles a bright looping tune as a Song for the base class to render, halve in rate and
 * master. Melody and drum patterns are fixed phrase texts, while stab and bass texts are generated
 * from the chord chart: each entry is split into spans, looked up in the chord table and repeated
 * beat by beat. The bell reuses the lead's later notes. Chart, melody and bar count must describe
 * the same sixteen four-beat bars.
 */
using System.Globalization;
using Plinkora.Tools.SoundSynth.Dsp;
using Plinkora.Tools.SoundSynth.Instruments;
using Plinkora.Tools.SoundSynth.Music;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>
/// Title and menu music: C major at 120 BPM, 16 bars (32 s). A plucky square lead over off-beat chord stabs, an
/// octave-bouncing bass and a light kick/clap/hat groove. The last bar is a G7 turnaround that lands on the opening C.
/// </summary>
public sealed class OutGameTheme : LoopedMusic
{
    /// <summary>
    /// A beat is half a second: 22050 samples when rendered and 11025 after halving, so the loop
    /// boundary is a whole sample at both rates.
    /// </summary>
    private const double Tempo = 120;
    /// <summary>
    /// Sets the loop length and the number of drum bars, while stabs and bass follow the chart's
    /// length, so change them together.
    /// </summary>
    private const int Bars = 16;

    // Chord name to (bass root, stab voicing). Stabs stay in one hand position so the off-beats sound like one instrument.
    private static readonly Dictionary<string, (string Root, string Stab)> s_Chords = new()
    {
        ["C"] = ("C2", "E4+G4+C5"),
        ["G"] = ("G2", "D4+G4+B4"),
        ["G7"] = ("G2", "D4+F4+B4"),
        ["Am"] = ("A2", "E4+A4+C5"),
        ["F"] = ("F2", "F4+A4+C5"),
        ["Em"] = ("E2", "E4+G4+B4"),
        ["Dm"] = ("D2", "D4+F4+A4"),
    };

    // Bars of two chords are written "F/G" (two beats each).
    private static readonly string[] s_Chart =
    [
        "C", "G", "Am", "F", "C", "G", "F/G", "C",
        "F", "G", "Em", "Am", "Dm", "G", "C", "G7",
    ];

    /// <summary>
    /// Two bars per source line, each bar adding up to four beats to stay over its chord.
    /// </summary>
    private const string Melody =
        "E5:0.5 G5:0.5 C6:1 G5:0.5 E5:0.5 G5:1 | D5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 D5:1 | " +
        "C5:0.5 E5:0.5 A5:1 G5:0.5 E5:0.5 C5:1 | F5:0.5 A5:0.5 C6:0.5 A5:0.5 G5:1 r:1 | " +
        "E5:0.5 G5:0.5 C6:1 D6:0.5 C6:0.5 G5:1 | B5:0.5 A5:0.5 G5:1 D5:0.5 G5:0.5 B5:1 | " +
        "A5:0.5 C6:0.5 A5:0.5 F5:0.5 G5:0.5 B5:0.5 D6:1 | C6:1.5 G5:0.5 E5:1 r:1 | " +
        "A5:1 C6:0.5 A5:0.5 F5:1 A5:1 | B5:1 D6:0.5 B5:0.5 G5:1 B5:1 | " +
        "G5:0.5 B5:0.5 E6:1 D6:0.5 B5:0.5 G5:1 | A5:0.5 C6:0.5 E6:1 D6:0.5 C6:0.5 A5:1 | " +
        "F5:0.5 A5:0.5 D6:1 C6:0.5 A5:0.5 F5:1 | G5:0.5 B5:0.5 D6:1 F6:0.5 D6:0.5 B5:1 | " +
        "E6:0.5 D6:0.5 C6:0.5 G5:0.5 E5:0.5 G5:0.5 C6:1 | B5:0.5 C6:0.5 D6:0.5 B5:0.5 G5:0.5 F5:0.5 D5:1 |";

    // The last bar walks the bass down G-F-D-B so the loop's restart on C feels like an arrival, not a jump.
    private const string Turnaround = "G2:0.5 G3:0.5 F2:0.5 F3:0.5 D2:0.5 D3:0.5 B1:0.5 B2:0.5 |";

    private const string KickBar = "x:1.5 x:0.5@0.8 x:2 |";
    private const string ClapBar = "r:1 x:1 r:1 x:1 |";
    /// <summary>
    /// Keeps ClapBar's first three beats, then splits the fourth into quarter-beat hits, so the bar
    /// still totals four beats.
    /// </summary>
    private const string ClapFill = "r:1 x:1 r:1 x:0.25@0.7 x:0.25@0.5 x:0.25@0.8 x:0.25 |";
    private const string HatBar = "x:0.5@0.45 x:0.5@0.9 x:0.5@0.45 x:0.5@0.9 x:0.5@0.45 x:0.5@0.9 x:0.5@0.45 x:0.5@0.9 |";

    public override string RelativePath => "Audio/BGM/bgm_0001.wav";

    protected override Song Compose()
    {
        // Vibrato waits 0.25 s. A half-beat note is held for 0.25 * 0.85 = 0.2125 s, so the key is
        // up before it begins and just longer notes waver while held.
        var lead = new SubtractiveSynth
        {
            Layers =
            [
                new OscillatorLayer(Waveform.Pulse, 1f) { PulseWidth = 0.3 },
                new OscillatorLayer(Waveform.Triangle, 0.6f) { DetuneCents = 6 },
            ],
            Amplitude = new Adsr(0.003, 0.35, 0.25, 0.12),
            FilterBase = 600,
            FilterKeyTracking = 1.5,
            FilterEnvelope = 4500,
            FilterDecay = 0.07,
            Resonance = 1.1,
            VibratoCents = 8,
            VibratoDelay = 0.25,
        };
        var bell = new ModalInstrument
        {
            Partials = [new Partial(1, 1, 0.35), new Partial(2.76, 0.35, 0.08), new Partial(5.4, 0.12, 0.03)],
            MaxLength = 1.5,
        };
        var stab = new SubtractiveSynth
        {
            Layers =
            [
                new OscillatorLayer(Waveform.Saw, 1f) { DetuneCents = -6 },
                new OscillatorLayer(Waveform.Saw, 1f) { DetuneCents = 6, StartPhase = 0.37 },
            ],
            Amplitude = new Adsr(0.004, 0.16, 0.0, 0.06),
            FilterBase = 900,
            FilterKeyTracking = 0.5,
            FilterEnvelope = 2200,
            FilterDecay = 0.05,
            Resonance = 0.9,
        };
        var bass = new SubtractiveSynth
        {
            Layers =
            [
                new OscillatorLayer(Waveform.Triangle, 1f),
                new OscillatorLayer(Waveform.Pulse, 0.35f) { PulseWidth = 0.5 },
            ],
            Amplitude = new Adsr(0.004, 0.25, 0.45, 0.05),
            FilterBase = 250,
            FilterKeyTracking = 3,
            FilterEnvelope = 900,
            FilterDecay = 0.06,
            Resonance = 0.8,
        };
        var kick = new Kick();
        var clap = new NoiseDrum(seed: 0x0C1A9) { Cutoff = 1400, Resonance = 0.9, Decay = 0.06, Flams = 3, BodyFrequency = 200, BodyLevel = 0.25 };
        var hat = new NoiseDrum(seed: 0x0A7) { Cutoff = 7500, HighPass = true, Decay = 0.022 };

        var melody = Phrase.Parse(Melody);
        // Beat 32 opens the ninth bar (8 bars of 4 beats), so the bell doubles the lead, at the
        // same pitch, through the second half of the loop.
        var sparkle = melody.Where(note => note.StartBeat >= 32).ToArray();

        // The bass articulation of 0.7 holds its half-beat notes for 0.175 s of their 0.25 s,
        // which separates each root from its octave.
        var tracks = new[]
        {
            new Track("lead", lead, melody) { Gain = 0.5f, Articulation = 0.85, EchoSend = 0.3f, ReverbSend = 0.2f },
            new Track("sparkle", bell, sparkle) { Gain = 0.22f, ReverbSend = 0.35f },
            new Track("stabs", stab, Phrase.Parse(StabLine())) { Gain = 0.4f, ReverbSend = 0.3f },
            new Track("bass", bass, Phrase.Parse(BassLine())) { Gain = 0.42f, Articulation = 0.7 },
            new Track("kick", kick, Phrase.Parse(Repeat(KickBar, Bars))) { Gain = 0.4f },
            new Track("clap", clap, Phrase.Parse(ClapPart())) { Gain = 0.55f, ReverbSend = 0.25f },
            new Track("hat", hat, Phrase.Parse(Repeat(HatBar, Bars))) { Gain = 0.25f },
        };

        return new Song("out-game", Tempo, Bars, tracks) { EchoBeats = 0.75, EchoFeedback = 0.3, ReverbSeconds = 1.1 };
    }

    // One bar's chords with their lengths in beats.
    private static (string Chord, int Beats)[] SpansOf(string bar) =>
        bar.Contains('/', StringComparison.Ordinal)
            ? bar.Split('/').Select(chord => (chord, 2)).ToArray()
            : [(bar, 4)];

    /// <summary>
    /// Each beat is a half-beat rest, a quarter-beat chord and a quarter-beat rest, so span.Beats
    /// copies fill the span exactly. "F/G" gives two beats of F, then two of G. A chart name
    /// missing from s_Chords throws KeyNotFoundException.
    /// </summary>
    private static string StabLine() =>
        string.Join(' ', s_Chart.Select(bar =>
            string.Join(' ', SpansOf(bar).Select(span => Repeat($"r:0.5 {s_Chords[span.Chord].Stab}:0.25@0.9 r:0.25", span.Beats))) + " |"));

    private static string BassLine()
    {
        var bars = s_Chart
            .Select(bar => string.Join(' ', SpansOf(bar).Select(span => Bounce(s_Chords[span.Chord].Root, span.Beats))) + " |")
            .ToArray();

        // Overwrites the bar generated for the closing G7, while the stabs still play that chord
        // above it. Turnaround brings its own bar mark, like the text it replaces.
        bars[^1] = Turnaround;
        return string.Join(' ', bars);
    }

    // Root on the beat, its octave on the off-beat: the bounce that drives the tune.
    private static string Bounce(string root, int beats)
    {
        var octave = int.Parse(root[^1..], CultureInfo.InvariantCulture);
        return Repeat($"{root}:0.5 {root[..^1]}{octave + 1}:0.5@0.8", beats);
    }

    /// <summary>
    /// Counting from 1 puts the fill in bars 8 and 16, closing each half; counting from 0 would
    /// move it to bars 1 and 9.
    /// </summary>
    private static string ClapPart() =>
        string.Join(' ', Enumerable.Range(1, Bars).Select(bar => bar % 8 == 0 ? ClapFill : ClapBar));
}
