/*
 * Ties the StageListMasterData row type to its sheet name and asset path.
 */
namespace App.Data;

/// <summary>The official stage sequence.</summary>
public sealed class StageListMaster : MasterDataListBase<StageListMasterData>
{
    public const string AssetPath = "Data/StageListMaster";

    public override string SheetName => "StageList";
}
