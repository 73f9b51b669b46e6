/*
 * Ties the character row type to its asset path and sheet name.
 */
namespace App.Data;

/// <summary>The collectable characters.</summary>
public sealed class CharacterMaster : MasterDataListBase<CharacterMasterData>
{
    public const string AssetPath = "Data/CharacterMaster";

    public override string SheetName => "Character";
}
