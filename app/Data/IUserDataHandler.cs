using Tessel;

namespace App.Data;

/// <summary>The player's stored objects, one per registered type, each written to its file on every change.</summary>
public interface IUserDataHandler
{
    /// <summary>Reads both stored objects, or creates and writes their defaults; finishes before it returns.</summary>
    ITriggerAction<bool> Load();

    T? Find<T>()
        where T : class, IMasterBinder;

    bool Has<T>()
        where T : class, IMasterBinder;

    /// <summary>Stores the object as the one of type T and writes it to its file at once.</summary>
    void Update<T>(T data)
        where T : class, IMasterBinder;

    void Bind(IMasterDataHandler master);
}
