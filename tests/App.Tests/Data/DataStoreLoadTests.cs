namespace App.Tests.Data;

/// <summary>The start-up waits on the data store; tables and save files that read at once cost it no frames.</summary>
public sealed class DataStoreLoadTests : IDisposable
{
    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    [Fact]
    public void The_store_answers_in_the_frame_it_is_asked_with_tables_and_player_read()
    {
        var store = DataStore.Create();
        var action = store.Load();

        Assert.True(action.Fired, "the load waited for a frame");
        Assert.Null(action.Error);
        Assert.True(action.Result);
        Assert.NotNull(store.Local!.Find<UserData>());
        Assert.NotNull(store.Master!.Get<StageListMasterData>());
        Assert.True(File.Exists(m_Env.UserFile));
    }
}
