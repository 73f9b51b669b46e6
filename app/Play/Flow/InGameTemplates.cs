using Engine;

namespace App.Play.Flow;

/// <summary>The in-game scene's own templates: the running play, the stage controller, the camera and the scene.</summary>
public static class InGameTemplates
{
    /// <summary>The root of the in-game scene, under which the running play lives.</summary>
    public const string WorldRootName = "InGameWorld";

    private static readonly object s_Gate = new();
    private static bool s_Registered;

    /// <summary>The in-game templates and scene, and the board's object kinds, all there when this returns.</summary>
    public static void Register()
    {
        RegisterTemplates();
        StageObjectTemplates.Register();
    }

    /// <summary>
    /// The in-game templates and scene only, so the scene can be loaded; the board's object kinds are read on their
    /// own (<see cref="StageObjectTemplates.Preload"/>), since the start must not wait for them.
    /// </summary>
    public static void RegisterTemplates()
    {
        lock (s_Gate)
        {
            if (s_Registered)
            {
                return;
            }

            StageBoardData.RegisterLoader();
            Resources.RegisterTemplate(InGame.AssetPath, static () => new GameObject("InGame").AddComponent<InGame>().GameObject);
            Resources.RegisterTemplate(StageController.AssetPath, static () => new GameObject("StageController").AddComponent<StageController>().GameObject);
            Resources.RegisterTemplate(InGameCamera.AssetPath, BuildCamera);
            Resources.RegisterScene(InGameScene.SceneName, static _ => new GameObject(WorldRootName));
            s_Registered = true;
        }
    }

    /// <summary>The in-game scene's root when the scene is loaded; otherwise none, and the play stands at the top.</summary>
    public static Transform? FindWorldRoot()
    {
        var scene = SceneManager.GetSceneByPath(InGameScene.SceneName);
        if (scene is null)
        {
            return null;
        }

        foreach (var go in scene.RootObjects)
        {
            if (go.Name == WorldRootName)
            {
                return go.Transform;
            }
        }

        return null;
    }

    /// <summary>The character, dressed by the in-game flow and placed at each board's start.</summary>
    public static Player CreatePlayer(Transform parent) => Player.Create(parent);

    // The view centres on the layout area (y -5 to 5.5) and leaves room for the title bar above and the inventory
    // strip below it.
    private static GameObject BuildCamera()
    {
        var go = new GameObject("InGameCamera");
        go.Transform.Position = new System.Numerics.Vector3(0f, 0.25f, -10f);
        var cam = go.AddComponent<Camera>(c => c.OrthographicSize = InGameCamera.AuthoredSize);
        go.AddComponent<InGameCamera>(c => c.Camera = cam);
        return go;
    }
}
