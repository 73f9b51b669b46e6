namespace App.Tests.Soak;

/// <summary>
/// Tests that measure the managed heap of the whole test process run alone, after every other collection and with
/// nothing beside them: another test's game alive at the moment of a measurement would count as this one's. Their
/// worlds still claim the save folder for their life (see <see cref="App.Tests.Data.SaveFolderCollection"/>), so
/// they never meet a test of that collection either.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string Name = "Quiet process";
}
