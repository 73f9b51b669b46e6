using Engine;

namespace App.Data;

/// <summary>
/// Base of the six master tables: one persisted field, <see cref="Items"/>, the rows in authoring order.
/// The running game only reads it; the import belongs to the authoring tool.
/// </summary>
public abstract class MasterDataListBase<T> : IMasterDataListBase
    where T : class, IMasterDataBase, new()
{
#pragma warning disable CA1051, CA1819 // The table's one persisted member is a plain public array, as the asset format has it.
    public T[] Items = [];
#pragma warning restore CA1051, CA1819

    public string SheetRange => "A1:Z1000";

    public abstract string SheetName { get; }

    /// <summary>An id-to-row map in row order; two rows with one id are an authoring error and throw.</summary>
    public OrderedDictionary<int, T> ToDictionary()
    {
        var items = Items ?? [];
        var map = new OrderedDictionary<int, T>(items.Length);
        foreach (var row in items)
        {
            if (!map.TryAdd(row.Id, row))
            {
                throw new InvalidDataException("Master table \"" + SheetName + "\" holds two rows with id " + row.Id);
            }
        }

        return map;
    }

    public void UpdateList(List<Dictionary<string, string>> list)
    {
        if (list is null || list.Count == 0)
        {
            return;
        }

        if (!list[0].ContainsKey("Id"))
        {
            Debug.LogError("Idが見つかりません");
            return;
        }

        var current = ToDictionary();
        var rows = new List<T>(list.Count);
        foreach (var data in list)
        {
            var id = data.Get<int>("Id");
            if (id == 0)
            {
                continue;
            }

            // An existing row keeps what the sheet does not carry, such as its icon.
            if (!current.TryGetValue(id, out var row))
            {
                row = new T();
            }

            row.UpdateData(data);
            rows.Add(row);
        }

        Items = [.. rows];
    }

    /// <summary>Called once after the asset was read, before the rows are indexed.</summary>
    internal virtual void OnLoaded()
    {
    }
}
