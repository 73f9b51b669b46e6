/*
 * Builds the out-game object in code: a root holding an orthographic camera set back to -10 on Z
 * and a sky, with the OutGame component on the root itself.
 */
using System.Numerics;
using Engine;

namespace App.Shell;

/// <summary>The out-game object with its camera and sky.</summary>
public sealed partial class OutGame
{
    internal static GameObject BuildLayout()
    {
        var root = new GameObject("OutGame");
        var camera = new GameObject("OutGameCamera", root.Transform);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 6f);
        new GameObject("Sky", root.Transform).AddComponent<SkyBackdrop>();
        root.AddComponent<OutGame>();
        return root;
    }
}
