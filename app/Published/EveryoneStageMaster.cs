using Engine;

namespace App.Published;

/// <summary>The published player stages.</summary>
public sealed class EveryoneStageMaster : MasterDataListBase<EveryoneStageMasterData>
{
    public const string AssetPath = "Data/EveryoneStageMaster";

    public override string SheetName => "EveryoneStage";

    /// <summary>A row whose layout could not be read would break the board that plays it, so it is left out.</summary>
    internal override void OnLoaded()
    {
        var items = Items ?? [];
        var kept = new List<EveryoneStageMasterData>(items.Length);
        foreach (var row in items)
        {
            if (row.StageData is null)
            {
                Debug.LogWarning("[MasterData] EveryoneStage row " + row.Id + " skipped: its stage data does not parse.");
                continue;
            }

            kept.Add(row);
        }

        if (kept.Count != items.Length)
        {
            Items = [.. kept];
        }
    }
}
