using Engine;
using Tessel.ServInject;

namespace App.Play.Board;

/// <summary>Owns the one current board: each new board replaces and destroys the previous one.</summary>
public sealed class StageController : ServiceComponent<IStageController>, IStageController
{
    public const string AssetPath = "InGame/Manager/StageController";

    public Stage? Current { get; private set; }

    internal static GameObject BuildLayout() => new GameObject("StageController").AddComponent<StageController>().GameObject;

    public static StageController Create(Transform parent)
    {
        InGameTemplates.Register();
        return EngineObject.Instantiate<StageController>(Resources.LoadRequired<Template>(AssetPath), parent);
    }

    public async Task Change(int stageId)
    {
        Clear();
        Current = Stage.Create(Transform, stageId);
        await Current.Initialize();
    }

    public async Task Create(StageData stageData)
    {
        Clear();
        Current = Stage.Create(Transform, stageData);
        await Current.Initialize();
    }

    public void Clear()
    {
        if (Current is { } stage)
        {
            // At once, not at the end of the frame: the next board is built in the same frame and must not meet
            // the old one's bodies in its overlap tests.
            DestroyImmediate(stage.GameObject);
        }

        Current = null;
    }
}
