using Tessel.Contents;

namespace App.Editor;

/// <summary>The stage editor's scene content: which slot it edits and whether the slot holds a stage already.</summary>
public sealed partial class StageEditScene : Content<StageEditScene.Parameter>, ISceneContent
{
    public const string SceneName = "Scenes/StageEdit";

    /// <summary>The root of the editor's scene, under which the editor play lives.</summary>
    public const string WorldRootName = "StageEditWorld";

    public string GetSceneName() => SceneName;

    /// <summary>Whether the slot is edited from nothing or from its saved stage.</summary>
    public enum EditType
    {
        /// <summary>The slot holds no stage yet.</summary>
        New = 0,

        /// <summary>The slot holds a stage, which is restored onto the board.</summary>
        Edit = 1,
    }

    /// <summary>The slot to edit, 1 to 10, and how.</summary>
    public sealed class Parameter
    {
        public Parameter(EditType type, int index)
        {
            Type = type;
            Index = index;
        }

        public EditType Type { get; }

        public int Index { get; }
    }
}
