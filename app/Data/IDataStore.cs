using Tessel;

namespace App.Data;

/// <summary>The game's data service: the master tables and the player's stored objects.</summary>
public interface IDataStore
{
    ITriggerAction<bool> Load();

    IMasterDataHandler? Master { get; }

    IUserDataHandler? Local { get; }
}
