namespace App.Tests.Data;

/// <summary>
/// A child process saves the player data over and over and is killed at random moments; every time, the file it
/// leaves must read back as one whole object from one moment of the child's life.
/// </summary>
// Slow: it starts and kills a child process many times.
[Trait("Category", "Slow")]
public sealed class SaveCrashTests : IDisposable
{
    private const int Kills = 20;

    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "plinkora-data-tests", Guid.NewGuid().ToString("N"));
    // The file is only read here; the child owns the engine loop, the data store and the folder's lock.
    private readonly SaveData m_Saves;

    public SaveCrashTests() => m_Saves = new SaveData(Path.Combine(m_DataDir, "SaveData"), exclusive: false);

    public void Dispose()
    {
        m_Saves.Dispose();
        try
        {
            Directory.Delete(m_DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_whole_file()
    {
        var random = new System.Random(20240607);
        var lastRound = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var child = SaveChild.Start(["loop", m_DataDir]);
            Assert.Equal("ready on", child.ReadLine());

            var rounds = random.Next(1, 40);
            child.WaitForRounds(rounds);
            child.Kill();

            var user = m_Saves.Load<UserData>(UserDataStore.UserDataKey);
            Assert.NotNull(user);
            // Each round saves its name, then its clear; a file from any moment pairs a clear with its own name or
            // the next round's, never with text from a torn write.
            var clear = user.ClearStageIndex;
            Assert.True(
                user.UserName == SaveCrasher.Program.NameOf(clear) || user.UserName == SaveCrasher.Program.NameOf(clear + 1) ||
                (clear == 0 && user.UserName.Length == 0),
                "kill " + kill + ": clear " + clear + " with a name of " + user.UserName.Length + " characters");
            Assert.True(clear >= lastRound, "kill " + kill + ": progress went back from " + lastRound + " to " + clear);
            lastRound = clear;
            Assert.Empty(Directory.GetFiles(m_Saves.BaseDir!, "*.damaged-*"));
        }

        Assert.True(lastRound > Kills, "the child saved too few rounds to prove anything: " + lastRound);
    }
}
