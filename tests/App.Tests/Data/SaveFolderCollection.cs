namespace App.Tests.Data;

/// <summary>
/// The save store keeps one folder for the whole process, so only one test world at a time may point it at a folder
/// of its own. A world claims the folder for its life; a world made while another holds it waits for it, so a test
/// class outside this collection is still safe, only slower. The classes in this collection run one after another
/// and never wait, while the other collections run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SaveFolderCollection
{
    public const string Name = "Save folder";

    private static readonly SemaphoreSlim s_Folder = new(1, 1);
    private static int s_OwnerThread;

    /// <summary>Claims the save folder for one world; dispose to let it go.</summary>
    internal static IDisposable Enter()
    {
        var thread = Environment.CurrentManagedThreadId;
        if (Volatile.Read(ref s_OwnerThread) == thread)
        {
            // Waiting here would wait for ourselves.
            throw new InvalidOperationException("This test already holds the save folder: end its first world before making another");
        }

        s_Folder.Wait();
        Volatile.Write(ref s_OwnerThread, thread);
        return new Claim();
    }

    private sealed class Claim : IDisposable
    {
        private int m_Released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref m_Released, 1) == 0)
            {
                Volatile.Write(ref s_OwnerThread, 0);
                s_Folder.Release();
            }
        }
    }
}
