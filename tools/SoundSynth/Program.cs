using System.Globalization;
using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Sounds;

namespace Plinkora.Tools.SoundSynth;

/// <summary>
/// Regenerates the game's music and sound effects under app/Resources/. Everything is synthesised from code with fixed
/// seeds, so the committed files can always be rebuilt byte for byte: <c>dotnet run --project tools/SoundSynth -- [repo-root]</c>.
/// </summary>
public static class Program
{
    private static readonly ISound[] s_Sounds =
    [
        new OutGameTheme(),
        new InGameTheme(),
        new YesClick(),
        new NoClick(),
        new InventoryPop(),
        new StageClearJingle(),
        new DropBallKnock(),
        new SpringBoing(),
        new BalloonSqueak(),
    ];

    public static int Main(string[] args)
    {
        var root = Path.GetFullPath(args.Length > 0 ? args[0] : Directory.GetCurrentDirectory());
        var app = Path.Combine(root, "app");
        if (!Directory.Exists(app))
        {
            Console.Error.WriteLine($"'{root}' does not look like the repository root (no app/ folder).");
            return 1;
        }

        var resources = Path.Combine(app, "Resources");
        foreach (var sound in s_Sounds)
        {
            var buffer = sound.Render();
            var path = Path.Combine(resources, sound.RelativePath);
            WavWriter.Write(path, buffer);
            Console.WriteLine(Describe(sound, buffer, new FileInfo(path).Length));
        }

        return 0;
    }

    private static string Describe(ISound sound, AudioBuffer buffer, long bytes)
    {
        var line = string.Format(
            CultureInfo.InvariantCulture,
            "{0,-24} {1,5} Hz {2,7:F3} s  peak {3:F3} ({4,6:F1} dBFS)  rms {5,6:F1} dBFS  {6,9:N0} bytes",
            sound.RelativePath,
            buffer.SampleRate,
            buffer.Duration,
            buffer.Peak(),
            Decibels(buffer.Peak()),
            Decibels(buffer.Rms()),
            bytes);

        if (sound.IsLoop)
        {
            // The jump from the last sample back to the first should look like any other step of the waveform.
            var seam = Math.Abs(buffer.Samples[^1] - buffer.Samples[0]);
            var typical = TypicalStep(buffer);
            line += string.Format(CultureInfo.InvariantCulture, "  seam step {0:F4} (median step {1:F4})", seam, typical);
        }

        return line;
    }

    private static double TypicalStep(AudioBuffer buffer)
    {
        var steps = new float[buffer.Length - 1];
        for (var i = 1; i < buffer.Length; i++)
        {
            steps[i - 1] = Math.Abs(buffer.Samples[i] - buffer.Samples[i - 1]);
        }

        Array.Sort(steps);
        return steps[steps.Length / 2];
    }

    private static double Decibels(double linear) => linear <= 0 ? double.NegativeInfinity : 20 * Math.Log10(linear);
}
