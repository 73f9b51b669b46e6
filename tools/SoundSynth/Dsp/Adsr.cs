namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>
/// Attack-decay-sustain-release envelope evaluated as a pure function of time, so a note can be rendered from any
/// position and two renders always agree. Decay and release are exponential-shaped (as real instruments fade) but the
/// release is forced to reach exactly zero at its end so no note is ever cut off mid-swing.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    private const double MinimumAttack = 0.0005;

    /// <summary>Seconds of sound a note held for <paramref name="gate"/> seconds produces.</summary>
    public double Length(double gate) => gate + Release;

    public double Level(double time, double gate)
    {
        if (time < 0)
        {
            return 0;
        }

        if (time <= gate)
        {
            return HeldLevel(time);
        }

        var released = time - gate;
        if (released >= Release)
        {
            return 0;
        }

        var x = released / Release;
        return HeldLevel(gate) * (1 - x) * Math.Exp(-3 * x);
    }

    private double HeldLevel(double time)
    {
        var attack = Math.Max(Attack, MinimumAttack);
        if (time < attack)
        {
            // Sine-shaped rise: starts with zero slope so the very first samples carry no click.
            var x = time / attack;
            return Math.Sin(x * Math.PI / 2);
        }

        if (Decay <= 0)
        {
            return Sustain;
        }

        var decayed = Math.Exp(-5 * (time - attack) / Decay);
        return Sustain + (1 - Sustain) * decayed;
    }
}
