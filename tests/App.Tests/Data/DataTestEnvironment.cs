using System.Text.Json;
using Engine;
using Engine.Headless;
using Engine.Tasks;
using Tessel;
using Tessel.ServInject;

namespace App.Tests.Data;

/// <summary>
/// One test's world: the shared test game (its own clock, resources, log and run state), a private data folder
/// with the game's save store on it, and, when asked, tables of the test's own in place of the shipped ones.
/// </summary>
internal sealed class DataTestEnvironment : IDisposable
{
    private readonly TestGame m_Game = new();
    private readonly DataFolder m_Folder = new("plinkora-data-tests");
    private readonly string m_OriginalContentRoot;

    public DataTestEnvironment()
    {
        // The game's store, on this test's folder; the game lets go of it (and its lock) when it ends.
        var saves = m_Folder.UseAsPersistentData().UseForSaves();
        // The folder is made ready (and named in the log) once per run in the game; here once per test, and the
        // recording starts after it, so that a test hears only what its own steps say.
        _ = saves.BaseDir;
        Log.Clear();
        m_OriginalContentRoot = Resources.ContentRoot;
    }

    public TestGame Game => m_Game;

    public HeadlessHost Host => m_Game.Host;

    public MemoryLogSink Log => m_Game.Log;

    public string DataDir => m_Folder.Path;

    public DataStore? Store { get; private set; }

    public UserData User => Store?.Local?.Find<UserData>() ?? throw new InvalidOperationException("not booted");

    public EditStageData Edit => Store?.Local?.Find<EditStageData>() ?? throw new InvalidOperationException("not booted");

    /// <summary>The game's save store: the one this world gave it, or the one a test gave it since.</summary>
    public SaveData Saves => SaveData.Current;

    public string UserFile => Saves.KeyToFilePath(UserDataStore.UserDataKey);

    public string EditFile => Saves.KeyToFilePath(UserDataStore.EditStageDataKey);

    /// <summary>Gives the game a new store on the folder; the one it had lets go of its folder and lock first.</summary>
    public SaveData UseSaves(string saveDir, bool exclusive = true) => SaveData.Use(new SaveData(saveDir, exclusive));

    /// <summary>Serves the shipped tables with the given ones ("StageListMaster" → JSON, null: missing) in their place.</summary>
    public void UseTables(IReadOnlyDictionary<string, string?> tables)
    {
        var contentDir = Path.Combine(DataDir, "Content");
        var dataDir = Path.Combine(contentDir, "Data");
        Directory.CreateDirectory(dataDir);
        foreach (var file in Directory.GetFiles(Path.Combine(m_OriginalContentRoot, "Data"), "*.json"))
        {
            File.Copy(file, Path.Combine(dataDir, Path.GetFileName(file)));
        }

        foreach (var (name, json) in tables)
        {
            var path = Path.Combine(dataDir, name + ".json");
            if (json is null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllText(path, json);
            }
        }

        // The content folder and the cache are this game's own; the next test's game starts with the shipped ones.
        Resources.ContentRoot = contentDir;
        ForgetLoadedAssets();
    }

    /// <summary>Builds a table document from rows given as anonymous objects whose members are the row fields.</summary>
    public static string Table(params object[] rows) => JsonSerializer.Serialize(new { Items = rows });

    /// <summary>Creates the data store, starts its load and steps frames until it has answered.</summary>
    public ITriggerAction<bool> StartStore()
    {
        (Store, var action) = DataBoot.Start(Host);
        Assert.True(action.Fired || action.Canceled, "the data store never answered");
        return action;
    }

    /// <summary>Boots the data store and expects it to succeed.</summary>
    public DataStore Boot()
    {
        var action = StartStore();
        Assert.Null(action.Error);
        Assert.True(action.Result);
        return Store!;
    }

    /// <summary>Drops the running store, as a quit does, so the next boot reads the files again.</summary>
    public void Shutdown()
    {
        if (Store is not null)
        {
            ServInjector.Unbind<IDataStore>(Store);
            EngineObject.DestroyImmediate(Store.GameObject);
            Store = null;
        }
    }

    public void Dispose()
    {
        Shutdown();
        // The game's end lets go of its store and the store's lock, before the folder goes.
        m_Game.Dispose();
        m_Folder.Dispose();
    }

    // The resource cache is keyed by path; tables served from another folder must not meet the shipped ones there.
    private static void ForgetLoadedAssets() => Resources.UnloadUnusedAssets().Forget();
}
