/*
 * Loads the tables before returning; a missing one still yields success.
 */
using Tessel;

namespace App.Data;

public sealed partial class MasterDataStore : IMasterDataHandler
{
    public ITriggerAction<bool> Load()
    {
        LoadTables();
        return Trigger.Successed;
    }
}
