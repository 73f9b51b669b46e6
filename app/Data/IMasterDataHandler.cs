using Tessel;

namespace App.Data;

/// <summary>The read-only master tables: rows by type and id.</summary>
public interface IMasterDataHandler
{
    /// <summary>Loads the six tables; finishes before it returns.</summary>
    ITriggerAction<bool> Load();

    /// <summary>The row of type T with that id, or null when the type has no table or the id no row.</summary>
    T? Find<T>(int id)
        where T : class, IMasterDataBase;

    /// <summary>A row of type T chosen uniformly, or null when the type has no table.</summary>
    T? Random<T>()
        where T : class, IMasterDataBase;

    /// <summary>A new array of every row of type T in table order, or null when the type has no table.</summary>
    T[]? Get<T>()
        where T : class, IMasterDataBase;

    bool Has<T>(int id)
        where T : class, IMasterDataBase;
}
