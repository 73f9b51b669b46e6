using Engine;

namespace App.Panels;

/// <summary>Finds the object a scene of the game keeps its play under.</summary>
public static class SceneRoot
{
    /// <summary>The named root of the scene when the scene is loaded; otherwise none, and the caller stands at the top.</summary>
    public static Transform? Find(string scenePath, string rootName)
    {
        var scene = SceneManager.GetSceneByPath(scenePath);
        if (scene is null)
        {
            return null;
        }

        foreach (var go in scene.RootObjects)
        {
            if (go.Name == rootName)
            {
                return go.Transform;
            }
        }

        return null;
    }
}
