namespace App.Data;

/// <summary>The kinds of stage objects.</summary>
public sealed class StageObjectMaster : MasterDataListBase<StageObjectMasterData>
{
    public const string AssetPath = "Data/StageObjectMaster";

    public override string SheetName => "StageObject";
}
