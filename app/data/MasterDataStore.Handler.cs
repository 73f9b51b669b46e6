/*
 * Runs the table load to its end before returning a trigger; a duplicate id throws instead.
 */
using Tessel;

namespace App;

public sealed partial class MasterDataStore : IMasterDataHandler
{
    public ITriggerAction<bool> Load()
    {
        LoadTables();
        return Trigger.Successed;
    }
}
