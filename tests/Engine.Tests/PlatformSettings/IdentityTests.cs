// The folder is named apart from the engine's Platform folder, so the namespace cannot hide the type.
namespace Engine.Tests.PlatformSettings;

/// <summary>The data folder comes from what the game said about itself, never from a name the engine knows.</summary>
public sealed class IdentityTests : IDisposable
{
    private readonly TestGame m_Game = new();
    private readonly TempDataFolder m_Folder = new("identity");
    // A variable of this test's own, so tests beside it never see it.
    private readonly string m_Variable = "ENGINE_TEST_DATA_" + Guid.NewGuid().ToString("N");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(m_Variable, null);
        m_Game.Dispose();
        m_Folder.Dispose();
    }

    [Fact]
    public void A_game_that_names_no_data_folder_has_none_until_it_is_given_one()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => Platform.PersistentDataPath);
        Assert.Contains("Game has no data folder", ex.Message, StringComparison.Ordinal);

        Platform.SetPersistentDataPath(m_Folder.Path);
        Assert.Equal(m_Folder.Path, Platform.PersistentDataPath);
    }

    [Theory]
    [InlineData(true, false, "variable")]
    [InlineData(true, true, "set")]
    [InlineData(false, true, "set")]
    public void The_folder_set_wins_over_the_identitys_variable(bool variable, bool set, string expected)
    {
        var fromVariable = Path.Combine(m_Folder.Path, "variable");
        var fromSet = Path.Combine(m_Folder.Path, "set");
        Platform.Identity = new GameIdentity("Probe") { DataFolderName = null, DataDirVariable = m_Variable };
        if (variable)
        {
            Environment.SetEnvironmentVariable(m_Variable, fromVariable);
        }

        if (set)
        {
            Platform.SetPersistentDataPath(fromSet);
        }

        Assert.Equal(Path.Combine(m_Folder.Path, expected), Platform.PersistentDataPath);
        Assert.True(Directory.Exists(Platform.PersistentDataPath));
    }

    [Fact]
    public void The_content_folder_follows_the_identitys_variable()
    {
        Platform.Identity = new GameIdentity("Probe") { ContentDirVariable = m_Variable };
        Environment.SetEnvironmentVariable(m_Variable, m_Folder.Path);

        Assert.Equal(m_Folder.Path, Resources.ContentRoot);
    }
}
