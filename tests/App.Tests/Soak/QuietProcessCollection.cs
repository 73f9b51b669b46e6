namespace App.Tests.Soak;

/// <summary>
/// Tests that measure the managed heap of the whole test process run alone, after every other collection and with
/// nothing beside them: another test's game alive at the moment of a measurement would count as this one's. The
/// heap is the one thing games side by side still share, so this is the only collection that keeps the process to
/// itself.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string Name = "Quiet process";
}
