namespace App.Data;

/// <summary>A master table as the authoring tool sees it: the sheet it comes from and its import.</summary>
public interface IMasterDataListBase
{
    string SheetRange { get; }

    string SheetName { get; }

    /// <summary>Replaces the rows by the sheet's rows, keeping fields the sheet does not fill (icons).</summary>
    void UpdateList(List<Dictionary<string, string>> list);
}
