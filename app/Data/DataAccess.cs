using Tessel.ServInject;

namespace App.Data;

/// <summary>
/// How the data types reach the running data service from static and record code (the player's language for texts,
/// the store that writes a changed object). Everything here answers gracefully while no service is bound.
/// </summary>
internal static class DataAccess
{
    public static IDataStore? Store => ServInjector.Resolve<IDataStore>();

    public static IMasterDataHandler? Master => Store?.Master;

    public static IUserDataHandler? Local => Store?.Local;

    public static UserData? User => Local?.Find<UserData>();

    /// <summary>The player's language, English when there is no player yet or the stored value is not a language.</summary>
    public static LanguageType CurrentLanguage => User?.Language ?? LanguageType.English;

    public static TextMasterData? FindText(string key)
    {
        var master = Master;
        if (master is MasterDataStore store)
        {
            return store.FindText(key);
        }

        // Another implementation of the tables: the plain rule, first row in table order with the key.
        var rows = master?.Get<TextMasterData>();
        return rows is null ? null : Array.Find(rows, r => string.Equals(r.Key, key, StringComparison.Ordinal));
    }

    /// <summary>The number of rows of a table, without copying it where the store allows.</summary>
    public static int Count<T>()
        where T : class, IMasterDataBase
    {
        var master = Master;
        return master is MasterDataStore store ? store.Count<T>() : master?.Get<T>()?.Length ?? 0;
    }
}
