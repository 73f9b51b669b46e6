using Engine;
using Tessel.Contents;

namespace App.Shell;

/// <summary>
/// Brings each scene content's own engine scene: loaded additively before the content boots, unloaded after it has
/// shut down. Contents without one pass straight through.
/// </summary>
public sealed class SceneModule : Module
{
    public override ModuleType Type => (ModuleType)5;

    public override Task OnPreBoot(Content content) =>
        SceneName(content) is { } name ? (Task)SceneManager.LoadSceneAdditiveAsync(name) : Util.Successed;

    // A content whose scene never loaded (its boot failed there) has nothing to unload.
    public override Task OnShutdown(Content content) =>
        SceneName(content) is { } name && SceneManager.GetSceneByPath(name) is { } scene ? SceneManager.UnloadSceneAsync(scene) : Util.Successed;

    private static string? SceneName(Content content) =>
        content is ISceneContent scene && scene.GetSceneName() is { Length: > 0 } name ? name : null;
}
