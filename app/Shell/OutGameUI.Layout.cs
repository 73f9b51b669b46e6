/*
 * Builds the out-game UI tree in code: a canvas root, a stretched safe area inside it, and the
 * screens' stack inside that, so pushed screens inherit the safe area's rectangle.
 */
using Engine;
using Engine.UI;

namespace App.Shell;

/// <summary>The out-game UI layer: a canvas and the screens' stack.</summary>
public sealed partial class OutGameUI
{
    internal static GameObject BuildLayout()
    {
        var root = GameObject.CreateUI("OutGameUI");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<AppCanvasScaler>(s =>
        {
            s.ReferenceResolution = UIStyle.ReferenceResolution;
            s.MatchWidthOrHeight = 0f;
        });
        var safe = UIStyle.Stretched("SafeArea", root.Transform);
        safe.AddComponent<CanvasAdjuster>();
        var stack = UIStyle.Stretched("Stack", safe.Transform).AddComponent<DefaultUIStack>();
        // Added last, since it takes references to the canvas and the stack built above.
        root.AddComponent<OutGameUI>(u =>
        {
            u.Canvas = canvas;
            u.Stack = stack;
        });
        return root;
    }
}
