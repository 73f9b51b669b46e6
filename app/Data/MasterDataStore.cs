using System.Text.Json;
using Engine;

namespace App.Data;

/// <summary>
/// The six master tables, loaded once at boot and then read-only: rows by type and id. The rows belong to the
/// loaded assets and are shared with every caller.
/// </summary>
public sealed partial class MasterDataStore
{
    private readonly Dictionary<Type, object> m_Table = [];

    // Texts are asked for by key on every label; an index spares a scan of the whole table per lookup.
    private Dictionary<string, TextMasterData> m_TextByKey = new(StringComparer.Ordinal);

    /// <summary>Loads every table in the fixed order; a duplicate id stops the load there with an exception.</summary>
    internal void LoadTables()
    {
        LoadTable<StageMaster, StageMasterData>(StageMaster.AssetPath);
        LoadTable<StageListMaster, StageListMasterData>(StageListMaster.AssetPath);
        LoadTable<StageObjectMaster, StageObjectMasterData>(StageObjectMaster.AssetPath);
        LoadTable<CharacterMaster, CharacterMasterData>(CharacterMaster.AssetPath);
        LoadTable<TextMaster, TextMasterData>(TextMaster.AssetPath);
        LoadTable<EveryoneStageMaster, EveryoneStageMasterData>(EveryoneStageMaster.AssetPath);
        BuildTextIndex();
    }

    public T? Find<T>(int id)
        where T : class, IMasterDataBase => GetMap<T>() is { } map && map.TryGetValue(id, out var row) ? row : null;

    public T? Random<T>()
        where T : class, IMasterDataBase
    {
        var map = GetMap<T>();
        if (map is null || map.Count == 0)
        {
            return null;
        }

        return map.GetAt(Engine.Random.Range(0, map.Count)).Value;
    }

    public T[]? Get<T>()
        where T : class, IMasterDataBase
    {
        var map = GetMap<T>();
        if (map is null)
        {
            return null;
        }

        var rows = new T[map.Count];
        map.Values.CopyTo(rows, 0);
        return rows;
    }

    public bool Has<T>(int id)
        where T : class, IMasterDataBase => Find<T>(id) is not null;

    /// <summary>The number of rows of a table without copying them; 0 when the type has no table.</summary>
    public int Count<T>()
        where T : class, IMasterDataBase => GetMap<T>()?.Count ?? 0;

    /// <summary>The row at a position in table order, without copying the table.</summary>
    internal T? GetAt<T>(int index)
        where T : class, IMasterDataBase
    {
        var map = GetMap<T>();
        return map is not null && index >= 0 && index < map.Count ? map.GetAt(index).Value : null;
    }

    internal TextMasterData? FindText(string key) => m_TextByKey.GetValueOrDefault(key);

    private OrderedDictionary<int, T>? GetMap<T>()
        where T : class, IMasterDataBase => m_Table.TryGetValue(typeof(T), out var map) ? (OrderedDictionary<int, T>)map : null;

    private void LoadTable<TTable, TRow>(string path)
        where TTable : MasterDataListBase<TRow>, new()
        where TRow : class, IMasterDataBase, new()
    {
        var table = ReadTable<TTable, TRow>(path);
        table.OnLoaded();
        m_Table[typeof(TRow)] = table.ToDictionary();
    }

    private static TTable ReadTable<TTable, TRow>(string path)
        where TTable : MasterDataListBase<TRow>, new()
        where TRow : class, IMasterDataBase, new()
    {
        // A missing or unreadable table is an authoring fault; the game goes on with the table empty and says so.
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Debug.LogError("[MasterData] \"" + path + "\" is missing; it loads as an empty table.");
            return new TTable();
        }

        try
        {
            return MasterDataJson.Read<TTable, TRow>(asset.Text, path);
        }
        catch (JsonException ex)
        {
            Debug.LogError("[MasterData] \"" + path + "\" could not be read (" + ex.Message + "); it loads as an empty table.");
            return new TTable();
        }
    }

    private void BuildTextIndex()
    {
        var index = new Dictionary<string, TextMasterData>(Count<TextMasterData>(), StringComparer.Ordinal);
        if (GetMap<TextMasterData>() is { } texts)
        {
            foreach (var row in texts.Values)
            {
                if (row.Key is not null)
                {
                    index.TryAdd(row.Key, row);
                }
            }
        }

        m_TextByKey = index;
    }
}
