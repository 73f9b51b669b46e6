using Engine.Tasks;

namespace Engine;

/// <summary>Loads and unloads additive scenes by path; each operation completes on a later frame.</summary>
public static class SceneManager
{
    /// <summary>Builds the scene registered for the path beside the loaded ones; faults naming the path when none is.</summary>
    public static async Task<Scene> LoadSceneAdditiveAsync(string path, CancellationToken token = default)
    {
        var build = Resources.FindScene(path) ?? throw new ResourceException("Scene not found: \"" + path + "\"", path);
        await FrameTask.NextFrame(token);
        var runtime = EngineRuntime.Current;
        var scene = new Scene(path);
        runtime.AddScene(scene);
        var previous = runtime.ActiveScene;
        runtime.ActiveScene = scene;
        try
        {
            using var construct = runtime.Construct();
            try
            {
                build(scene);
            }
            catch
            {
                construct.Abandon();
                throw;
            }
        }
        catch (Exception ex)
        {
            runtime.RemoveScene(scene);
            throw new ResourceException("Scene \"" + path + "\" failed to build: " + ex.Message, path, ex);
        }
        finally
        {
            if (ReferenceEquals(runtime.ActiveScene, scene))
            {
                runtime.ActiveScene = previous;
            }
        }

        return scene;
    }

    /// <summary>The most recently loaded scene with the path, or null.</summary>
    public static Scene? GetSceneByPath(string path)
    {
        var scenes = EngineRuntime.Current.Scenes;
        for (var i = scenes.Count - 1; i >= 0; i--)
        {
            if (scenes[i].Path == path)
            {
                return scenes[i];
            }
        }

        return null;
    }

    /// <summary>Destroys the scene's objects and forgets it; completes once they are gone.</summary>
    public static async Task UnloadSceneAsync(Scene scene, CancellationToken token = default)
    {
        var runtime = EngineRuntime.Current;
        if (!scene.IsLoaded)
        {
            return;
        }

        foreach (var go in scene.RootObjects.ToArray())
        {
            EngineObject.Destroy(go);
        }

        scene.IsLoaded = false;
        runtime.RemoveScene(scene);
        await FrameTask.NextFrame(token);
    }

    public static Task UnloadSceneAsync(string path, CancellationToken token = default)
    {
        var scene = GetSceneByPath(path) ?? throw new ResourceException("Scene is not loaded: \"" + path + "\"", path);
        return UnloadSceneAsync(scene, token);
    }

    /// <summary>Makes new root objects go into the scene.</summary>
    public static void SetActiveScene(Scene scene) => EngineRuntime.Current.ActiveScene = scene;
}
