/*
 * Gives the inherited list its StageMasterData rows, sheet name and asset path.
 */
namespace App.Data;

/// <summary>The stage boards.</summary>
public sealed class StageMaster : MasterDataListBase<StageMasterData>
{
    public const string AssetPath = "Data/StageMaster";

    public override string SheetName => "Stage";
}
