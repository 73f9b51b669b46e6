using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>The system UI host built in code in the house style.</summary>
public sealed partial class SystemUI
{
    /// <summary>
    /// The host: a canvas whose safe-area panel holds the system stack, then the input blocker over it and the
    /// fader over everything. Both services are awake (and registered) before the stack can run a process.
    /// </summary>
    internal static GameObject BuildLayout()
    {
        var root = GameObject.CreateUI("SystemUI");
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        root.AddComponent<AppCanvasScaler>(s =>
        {
            s.ReferenceResolution = UIStyle.ReferenceResolution;
            s.MatchWidthOrHeight = 0f;
        });

        var safe = UIStyle.Stretched("SafeArea", root.Transform);
        safe.AddComponent<CanvasAdjuster>();
        var stack = UIStyle.Stretched("Stack", safe.Transform).AddComponent<DefaultUIStack>();

        var fill = UIStyle.Stretched("Fill", root.Transform);
        var blocker = fill.AddComponent<FillPolygon>();
        fill.AddComponent<Fill>(f => f.Image = blocker);

        var fader = UIStyle.Stretched("Fader", root.Transform);
        var image = UIStyle.Stretched("Image", fader.Transform).AddComponent<Image>(i => i.Color = Color.Black.WithAlpha(0f));
        fader.AddComponent<Fader>(f => f.Image = image);

        root.AddComponent<SystemUI>(s => s.Stack = stack);
        return root;
    }
}
