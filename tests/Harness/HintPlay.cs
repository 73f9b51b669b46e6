namespace Harness;

/// <summary>Lays a board out by its hints: each object to place in the pose its board file gives as the solution.</summary>
public static class HintPlay
{
    /// <summary>
    /// Places the board's objects to place at their hint poses, in order; the index of the first pose the board
    /// refused, or null when every one was taken.
    /// </summary>
    public static int? PlaceHints(Stage board, int stageId)
    {
        var hints = StageBoardData.Load(Stage.GetAssetPath(stageId)).InventoryObjects;
        for (var n = 0; n < hints.Count && n < board.InventoryObjects.Count; n++)
        {
            if (!StageRehearsal.Place(board.InventoryObjects[n], hints[n].Position, hints[n].Angle))
            {
                return n;
            }
        }

        return null;
    }
}
