namespace App.Tests.Data;

/// <summary>
/// The save store keeps one folder for the whole process, so the test classes whose worlds point it at a folder of
/// their own share this collection and run one after another, while the other collections run beside them. A world made outside this collection
/// while another is live fails at once, naming the fix, instead of letting two tests save into one folder.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SaveFolderCollection
{
    public const string Name = "Save folder";

    private static int s_Live;

    /// <summary>Claims the save folder for one world; dispose to let it go.</summary>
    internal static IDisposable Enter()
    {
        if (Interlocked.Increment(ref s_Live) != 1)
        {
            Interlocked.Decrement(ref s_Live);
            throw new InvalidOperationException(
                "Two tests point the process's save folder at once: put the class in [Collection(SaveFolderCollection.Name)]");
        }

        return new Claim();
    }

    private sealed class Claim : IDisposable
    {
        private int m_Released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref m_Released, 1) == 0)
            {
                Interlocked.Decrement(ref s_Live);
            }
        }
    }
}
