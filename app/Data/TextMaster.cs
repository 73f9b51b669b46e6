namespace App.Data;

/// <summary>Every interface text in the five languages.</summary>
public sealed class TextMaster : MasterDataListBase<TextMasterData>
{
    public const string AssetPath = "Data/TextMaster";

    public override string SheetName => "Text";
}
