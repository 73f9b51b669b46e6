using Tessel;

namespace App.Data;

/// <summary>The player's stored objects in memory, one per registered type, each written to its own file on change.</summary>
public sealed class UserDataStore : IUserDataHandler
{
    public const string UserDataKey = "user-data-key";
    public const string EditStageDataKey = "edit-stage-data-key";

    private static readonly Dictionary<Type, string> s_TypeToKey = new()
    {
        [typeof(UserData)] = UserDataKey,
        [typeof(EditStageData)] = EditStageDataKey,
    };

    private readonly OrderedDictionary<string, IMasterBinder> m_Table = new(StringComparer.Ordinal);

    /// <summary>A store of objects kept in the given save folder's files.</summary>
    public UserDataStore(SaveData saves)
    {
        ArgumentNullException.ThrowIfNull(saves);
        Saves = saves;
    }

    /// <summary>The files the objects are read from and written to.</summary>
    public SaveData Saves { get; }

    /// <summary>
    /// Reads both objects; a missing or damaged one is replaced by its default, which is written at once (a damaged
    /// file is kept beside as a backup first). A file that reads back as it would be written is left untouched. A file that cannot be read or kept turns saving off for the run, so
    /// the default lives in memory only and the file is never written over.
    /// </summary>
    public ITriggerAction<bool> Load()
    {
        var user = Saves.LoadKeepingDamaged<UserData>(UserDataKey) ?? UserData.CreateDefault();
        m_Table[UserDataKey] = user;
        Saves.SaveIfChanged(UserDataKey, user);

        var edit = Saves.LoadKeepingDamaged<EditStageData>(EditStageDataKey) ?? EditStageData.CreateDefault();
        if (edit.DamagedStages.Count > 0)
        {
            // The rest is written back below; the damaged text must survive somewhere first.
            var backup = Saves.KeepDamagedCopy(EditStageDataKey);
            foreach (var reason in edit.DamagedStages)
            {
                Engine.Debug.LogWarning("[UserDataStore] A stored edit stage could not be read (" + reason + "); its slot opens empty." +
                    (backup is null ? string.Empty : " The stored text was kept as \"" + backup + "\"."));
            }
        }

        m_Table[EditStageDataKey] = edit;
        Saves.SaveIfChanged(EditStageDataKey, edit);
        return Trigger.Successed;
    }

    public T? Find<T>()
        where T : class, IMasterBinder => m_Table.TryGetValue(KeyOf<T>(), out var data) ? data as T : null;

    public bool Has<T>()
        where T : class, IMasterBinder => Find<T>() is not null;

    public void Update<T>(T data)
        where T : class, IMasterBinder
    {
        ArgumentNullException.ThrowIfNull(data);
        var key = KeyOf<T>();
        var record = data as IJsonRecord ?? throw new InvalidOperationException(typeof(T).Name + " has no stored form");
        m_Table[key] = data;
        Saves.Save(key, record);
    }

    public void Bind(IMasterDataHandler master)
    {
        foreach (var entry in m_Table)
        {
            entry.Value.Bind(master);
        }
    }

    private static string KeyOf<T>() =>
        s_TypeToKey.TryGetValue(typeof(T), out var key)
            ? key
            : throw new InvalidOperationException("UserDataとして登録されていない型が指定されました: " + typeof(T).Name);
}
