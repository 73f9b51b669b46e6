namespace App.Shell;

/// <summary>A scene content that brings an engine scene of its own, loaded before it boots and unloaded after it shuts down.</summary>
public interface ISceneContent
{
    string GetSceneName();
}
