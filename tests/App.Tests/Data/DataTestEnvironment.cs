using System.Text.Json;
using Engine;
using Engine.Headless;
using Engine.Tasks;
using Tessel;
using Tessel.ServInject;

namespace App.Tests.Data;

/// <summary>
/// One test's world: a headless host, a private data folder, a log recorder and, when asked, tables of the test's
/// own in place of the shipped ones. Everything is put back on dispose.
/// </summary>
internal sealed class DataTestEnvironment : IDisposable
{
    private readonly string m_OriginalContentRoot;
    private string? m_ContentDir;

    public DataTestEnvironment()
    {
        Host = new HeadlessHost();
        DataDir = Path.Combine(Path.GetTempPath(), "plinkora-data-tests", Guid.NewGuid().ToString("N"));
        Platform.SetPersistentDataPath(DataDir);
        SaveData.UseBaseDir(Path.Combine(DataDir, "SaveData"));
        // The folder is made ready (and named in the log) once per run in the game; here once per test, before the
        // recorder listens, so that a test hears only what its own steps say.
        _ = SaveData.BaseDir;
        Debug.AddSink(Log);
        m_OriginalContentRoot = Resources.ContentRoot;
        UserData.StageSelectScrollPosition = 1f;
        UserData.EveryoneStageSelectScrollPosition = 1f;
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Uncleared;
        UserData.EveryoneStageSelectIsDescending = true;
        UserData.InterstitialCount = 0;
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    public string DataDir { get; }

    public DataStore? Store { get; private set; }

    public UserData User => Store?.Local?.Find<UserData>() ?? throw new InvalidOperationException("not booted");

    public EditStageData Edit => Store?.Local?.Find<EditStageData>() ?? throw new InvalidOperationException("not booted");

    public static string UserFile => SaveData.KeyToFilePath(UserDataStore.UserDataKey);

    public static string EditFile => SaveData.KeyToFilePath(UserDataStore.EditStageDataKey);

    /// <summary>Serves the shipped tables with the given ones ("StageListMaster" → JSON, null: missing) in their place.</summary>
    public void UseTables(IReadOnlyDictionary<string, string?> tables)
    {
        m_ContentDir = Path.Combine(DataDir, "Content");
        var dataDir = Path.Combine(m_ContentDir, "Data");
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

        Resources.ContentRoot = m_ContentDir;
        ForgetLoadedAssets();
    }

    /// <summary>Builds a table document from rows given as anonymous objects whose members are the row fields.</summary>
    public static string Table(params object[] rows) => JsonSerializer.Serialize(new { Items = rows });

    /// <summary>Creates the data store, starts its load and steps frames until it has answered.</summary>
    public ITriggerAction<bool> StartStore()
    {
        Store = DataStore.Create();
        var action = Store.Load();
        Assert.True(Host.RunUntil(() => action.Fired || action.Canceled, 10), "the data store never answered");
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
        if (m_ContentDir is not null)
        {
            Resources.ContentRoot = m_OriginalContentRoot;
            ForgetLoadedAssets();
        }

        Host.Dispose();
        // The store's lock on the folder goes before the folder does.
        SaveData.Release();
        Debug.RemoveSink(Log);
        Platform.ClearLanguageOverride();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    // The resource cache is keyed by path; tables served from another folder must not meet the shipped ones there.
    private static void ForgetLoadedAssets() => Resources.UnloadUnusedAssets().Forget();
}
