using System.Globalization;
using CsCheck;
using Engine;

namespace App.Tests.Fuzz;

/// <summary>
/// Runs a property over generated inputs where input n always comes from the same seed, so a failure names the index
/// that reproduces it (CsCheck's own sampler seeds only its first iteration). The first failure stops the run and is
/// reported with its index and a readable prefix of the input.
/// </summary>
internal static class FuzzRun
{
    private const uint Stream = 20261224;

    public static void Check<T>(Gen<T> gen, int count, ulong seed, Action<T> property, Func<T, string>? print = null)
    {
        var console = Debug.ConsoleEnabled;
        // Refused inputs log why; a hundred thousand lines on the console would cost more than the readers do.
        Debug.ConsoleEnabled = false;
        try
        {
            for (var n = 0; n < count; n++)
            {
                var input = Input(gen, seed, n);
                try
                {
                    property(input);
                }
                catch (Exception ex)
                {
                    var shown = print?.Invoke(input) ?? CsCheck.Check.Print(input);
                    throw new FuzzFailure(string.Create(CultureInfo.InvariantCulture, $"input {n} of seed {seed} fails: {ex.Message}\ninput: {Shorten(shown)}"), ex);
                }
            }
        }
        finally
        {
            Debug.ConsoleEnabled = console;
        }
    }

    /// <summary>Input n of a run, for replaying one failure alone.</summary>
    public static T Input<T>(Gen<T> gen, ulong seed, int n) => gen.Generate(new PCG(Stream, seed + (ulong)n), null, out _);

    public static string Shorten(string text) => text.Length <= 600 ? text : text[..600] + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";

    private sealed class FuzzFailure(string message, Exception inner) : Exception(message, inner);
}
