using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Headless;
using Engine.Tasks;
using Tessel.ServInject;

namespace Bench;

/// <summary>
/// The data layer's start (the six tables from their files, then the player's two files) and one recorded clear,
/// which rewrites the player file.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DataBenchmarks
{
    private HeadlessHost? m_Host;
    private DataFolder? m_Folder;
    private DataStore? m_Store;
    private UserData? m_User;
    private int m_Stage;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        Debug.MinimumSeverity = LogSeverity.Warning;
        m_Host = new HeadlessHost();
        DataBenchContent.UseShippedContent();
        m_Folder = new DataFolder("plinkora-data-bench").UseAsPersistentData();
        m_Store = BootStore();
        m_User = m_Store.Local!.Find<UserData>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        m_Folder?.Dispose();
    }

    /// <summary>Every load reads the files again, as the first start of a run does.</summary>
    [IterationSetup(Targets = [nameof(LoadSixTables), nameof(StartDataLayer)])]
    public void ForgetLoadedFiles()
    {
        Resources.UnloadUnusedAssets().Forget();
        m_Host!.Step();
    }

    [Benchmark]
    public MasterDataStore LoadSixTables()
    {
        var store = new MasterDataStore();
        store.Load();
        return store;
    }

    /// <summary>What boot waits for: a data store, its tables, both player files read and written back.</summary>
    [Benchmark]
    public int StartDataLayer()
    {
        var store = BootStore();
        var count = store.Master!.Get<TextMasterData>()!.Length;
        ServInjector.Unbind<IDataStore>(store);
        EngineObject.DestroyImmediate(store.GameObject);
        ServInjector.Bind<IDataStore>(m_Store);
        return count;
    }

    /// <summary>A new highest stage: the rule runs and the whole player file is rewritten.</summary>
    [Benchmark]
    public void SaveClearStage() => m_User!.SaveClearStage(++m_Stage);

    private DataStore BootStore()
    {
        var (store, loading) = DataBoot.Start(m_Host!, 10);
        if (!loading.Fired || loading.Error is not null)
        {
            throw new InvalidOperationException("the data store did not load", loading.Error);
        }

        return store;
    }
}

/// <summary>The first load of the tables in a fresh process: file reads, parsing and the JIT of the readers.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class DataColdStartBenchmarks
{
    private HeadlessHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        DataBenchContent.UseShippedContent();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark]
    public MasterDataStore FirstLoadOfSixTables()
    {
        var store = new MasterDataStore();
        store.Load();
        return store;
    }
}

internal static class DataBenchContent
{
    /// <summary>The benchmark process runs from a generated folder; point it at the game's content wherever it is.</summary>
    public static void UseShippedContent()
    {
        var dir = Path.GetDirectoryName(typeof(DataBenchContent).Assembly.Location);
        for (; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            foreach (var candidate in new[] { Path.Combine(dir, "Resources"), Path.Combine(dir, "app", "Resources") })
            {
                if (File.Exists(Path.Combine(candidate, "Data", "TextMaster.json")))
                {
                    Resources.ContentRoot = candidate;
                    return;
                }
            }
        }

        throw new InvalidOperationException("the game's content (Resources/Data) was not found");
    }
}
