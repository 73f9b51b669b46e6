using Engine;

namespace App.Play.Board;

/// <summary>The in-game camera built in code.</summary>
public sealed partial class InGameCamera
{
    // The view centres on the layout area (y -5 to 5.5) and leaves room for the title bar above and the inventory
    // strip below it.
    internal static GameObject BuildLayout()
    {
        var go = new GameObject("InGameCamera");
        go.Transform.Position = new System.Numerics.Vector3(0f, 0.25f, -10f);
        var cam = go.AddComponent<Camera>(c => c.OrthographicSize = InGameCamera.AuthoredSize);
        go.AddComponent<InGameCamera>(c => c.Camera = cam);
        return go;
    }
}
