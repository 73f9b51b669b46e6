using System.Globalization;
using System.Numerics;
using Engine;
using Tasks = Engine.Tasks;

namespace App.Play.Board;

/// <summary>How boards are made: official ones from their board file, player-made ones from a stage record.</summary>
public sealed partial class Stage
{
    /// <summary>The board that player-made stages and the editor are built on.</summary>
    public const int EmptyStageId = 0;

    /// <summary>
    /// Builds the official board <paramref name="stageId"/> from its board file under <paramref name="parent"/>. A
    /// missing or malformed file, or one naming an object kind that does not exist, throws a
    /// <see cref="ResourceException"/> naming the file, and nothing of the board is left behind.
    /// </summary>
    public static Stage Create(Transform parent, int stageId)
    {
        var path = GetAssetPath(stageId);
        var board = StageBoardData.Load(path);
        var stage = Instantiate(path, board, parent, buildPieces: stageId != EmptyStageId);
        stage.Finish(() => stage.Initialize(stageId, board));
        return stage;
    }

    /// <summary>Builds a player-made stage on the empty board: its goal, start, fixed parts, objects to place and hints.</summary>
    public static Stage Create(Transform parent, StageData stageData)
    {
        ArgumentNullException.ThrowIfNull(stageData);
        var path = GetAssetPath(EmptyStageId);
        var board = StageBoardData.Load(path);
        var stage = Instantiate(path, board, parent, buildPieces: false);
        stage.Finish(() => stage.Initialize(stageData));
        return stage;
    }

    /// <summary>Parks the objects to place in the inventory, hides the hints, and completes on the next frame.</summary>
    public async Task Initialize()
    {
        foreach (var obj in m_InventoryObjects)
        {
            if (obj)
            {
                obj.SetInventory();
            }
        }

        foreach (var hint in m_HintObjects)
        {
            if (hint)
            {
                hint.SetActive(false);
            }
        }

        await Tasks.FrameTask.NextFrame();
    }

    /// <summary>Joins the in-game channel and dresses an official board (or the empty one) in its background.</summary>
    public void Initialize(int stageId)
    {
        var board = StageBoardData.Load(GetAssetPath(stageId));
        Initialize(stageId, board);
    }

    /// <summary>Joins the in-game channel, puts up background 1 and builds the record's objects.</summary>
    public void Initialize(StageData stageData)
    {
        ArgumentNullException.ThrowIfNull(stageData);
        Subscribe();
        CreateBg(1);
        foreach (var data in stageData.RequiredObjectList)
        {
            if (data.Id == StageObjectMasterData.GoalId)
            {
                EditStageData.CreateStageObject(data, RequiredObjectsRoot);
            }
            else if (data.Id == StageObjectMasterData.StartId)
            {
                StartPoint.Position = new Vector3(data.Position, 0f);
            }
        }

        foreach (var data in stageData.LayoutObjectList)
        {
            EditStageData.CreateStageObject(data, LayoutObjectsRoot);
        }

        var objects = new List<StageObject>();
        var hints = new List<GameObject>();
        foreach (var data in stageData.InventoryObjectList)
        {
            var created = EditStageData.CreateStageObject(data, InventoryObjectsRoot);
            var obj = created?.GetComponent<StageObject>();
            if (obj is null)
            {
                continue;
            }

            objects.Add(obj);
            if (EditStageData.CreateHintObject(data, HintObjectsRoot) is { } hint)
            {
                hints.Add(hint);
            }
        }

        SetContent([.. objects], [.. hints]);
    }

    private void Initialize(int stageId, StageBoardData board)
    {
        Subscribe();
        var bgId = 1;
        if (stageId != EmptyStageId)
        {
            Master = DataAccess.Master?.Find<StageMasterData>(stageId);
            bgId = Master?.BgId ?? board.BgId;
        }

        CreateBg(bgId);
    }

    // A board that fails while it is dressed is destroyed at once, so no half-built board stays behind.
    private void Finish(Action initialize)
    {
        try
        {
            initialize();
        }
        catch
        {
            DestroyImmediate(GameObject);
            throw;
        }
    }

    private void CreateBg(int bgId)
    {
        var path = GetBgAssetPath(bgId);
        var template = Resources.Load<Template>(path);
        if (template is null)
        {
            Debug.LogWarning("[Stage] No background \"" + path + "\"; the board has none.");
            return;
        }

        var bg = EngineObject.Instantiate(template, Transform, worldPositionStays: false);
        bg.Transform.SetAsFirstSibling();
    }

    private static Stage Instantiate(string path, StageBoardData board, Transform parent, bool buildPieces)
    {
        var template = new Template(path, () => Build(board, buildPieces));
        var go = template.Instantiate(parent, worldPositionStays: false);
        return go.GetComponent<Stage>() ?? throw new ResourceException("Board \"" + path + "\" has no stage", path);
    }

    private static GameObject Build(StageBoardData board, bool buildPieces)
    {
        var name = System.IO.Path.GetFileName(board.Path);
        var root = new GameObject(string.IsNullOrEmpty(name) ? "Stage" : name);
        var stage = root.AddComponent<Stage>();
        stage.m_RequiredObjectsRoot = new GameObject("RequiredObjects", root.Transform).Transform;
        stage.m_LayoutObjectsRoot = new GameObject("LayoutObjects", root.Transform).Transform;
        stage.m_InventoryObjectsRoot = new GameObject("InventoryObjects", root.Transform).Transform;
        stage.m_HintObjectsRoot = new GameObject("HintObjects", root.Transform).Transform;
        stage.m_StartPoint = new GameObject("StartPoint", root.Transform).Transform;
        stage.m_StartPoint.LocalPosition = new Vector3(board.Start, 0f);
        if (!buildPieces)
        {
            return root;
        }

        foreach (var piece in board.FixedObjects)
        {
            var under = piece.Id == StageObjectMasterData.GoalId ? stage.m_RequiredObjectsRoot : stage.m_LayoutObjectsRoot;
            CreateObject(board, piece, under);
        }

        var objects = new StageObject[board.InventoryObjects.Count];
        var hints = new GameObject[board.InventoryObjects.Count];
        for (var n = 0; n < objects.Length; n++)
        {
            var piece = board.InventoryObjects[n];
            objects[n] = CreateObject(board, piece, stage.m_InventoryObjectsRoot);
            hints[n] = CreatePiece(board, piece, StageObjectMasterData.GetHintResourcePath(piece.Id), stage.m_HintObjectsRoot);
        }

        stage.SetContent(objects, hints);
        return root;
    }

    private static StageObject CreateObject(StageBoardData board, StageBoardData.Piece piece, Transform parent)
    {
        if (piece.Id == StageObjectMasterData.StartId)
        {
            throw new InvalidDataException("board file \"" + board.Path + "\" places a start marker; the start is the board's \"start\" point");
        }

        var go = CreatePiece(board, piece, StageObjectMasterData.GetResourcePath(piece.Id), parent);
        var obj = go.GetComponent<StageObject>()
            ?? throw new InvalidDataException("object kind " + piece.Id.ToString(CultureInfo.InvariantCulture) + " of board file \"" + board.Path + "\" is not a stage object");
        obj.Initialize();
        return obj;
    }

    private static GameObject CreatePiece(StageBoardData board, StageBoardData.Piece piece, string path, Transform parent)
    {
        if (!Resources.Exists(path))
        {
            throw new InvalidDataException("board file \"" + board.Path + "\" names object kind " + piece.Id.ToString(CultureInfo.InvariantCulture) + ", which does not exist (\"" + path + "\")");
        }

        var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(path), parent, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(new Vector3(piece.Position, 0f), piece.Rotation);
        return go;
    }
}
