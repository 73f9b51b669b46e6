namespace App.Data;

/// <summary>One row of a master table: an id unique within its table, filled from a spreadsheet row.</summary>
public interface IMasterDataBase
{
    int Id { get; }

    /// <summary>Reads this row's columns from a map of column name to cell text (authoring side).</summary>
    void UpdateData(Dictionary<string, string> data);
}
