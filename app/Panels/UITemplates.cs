using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>The templates of the system UI host and the message dialog, built in code in the house style.</summary>
public static class UITemplates
{
    /// <summary>The layout resolution of the game's canvases: a portrait phone screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    /// <summary>Above every screen canvas, so the blocker, the fader and dialogs cover everything.</summary>
    public const int SystemSortingOrder = 1000;

    /// <summary>Registers "System/SystemUI" and "UI/UIDialog" with the running game; calling again changes nothing.</summary>
    public static void Register()
    {
        // Templates belong to each game, so every game registers its own rather than the first one alone.
        Resources.RegisterTemplate(SystemUI.AssetPath, BuildSystemUI);
        Resources.RegisterTemplate(UIDialog.AssetPath, BuildDialog);
    }

    /// <summary>
    /// The host: a canvas whose safe-area panel holds the system stack, then the input blocker over it and the
    /// fader over everything. Both services are awake (and registered) before the stack can run a process.
    /// </summary>
    private static GameObject BuildSystemUI()
    {
        var root = GameObject.CreateUI("SystemUI");
        root.AddComponent<Canvas>(c => c.SortingOrder = SystemSortingOrder);
        root.AddComponent<AppCanvasScaler>(s =>
        {
            s.ReferenceResolution = ReferenceResolution;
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

    /// <summary>A dimmed backdrop that takes every touch, and a card with the title, the message and the buttons.</summary>
    private static GameObject BuildDialog()
    {
        var root = UIStyle.Stretched("UIDialog", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));

        var card = UIStyle.Card(root.Transform, "Card", new Vector2(468f, 340f), UIStyle.Blue);
        var ct = card.Transform;

        var title = UIStyle.TitleBand(ct, string.Empty, UIStyle.Blue, 76f, 34f);

        var message = UIStyle.Label(ct, "Message", string.Empty, 26f, UIStyle.Ink);
        var mrt = message.RectTransform;
        mrt.Stretch();
        mrt.OffsetMin = new Vector2(32f, 112f);
        mrt.OffsetMax = new Vector2(-32f, -104f);
        message.ShrinkToFit = true;

        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 84f), 22f, spacing: 28f);

        var no = UIStyle.Button(row.Transform, "NoButton", string.Empty, new Vector2(184f, 76f), UIStyle.Red);
        no.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.No);
        var yes = UIStyle.Button(row.Transform, "YesButton", string.Empty, new Vector2(184f, 76f), UIStyle.Green);
        yes.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.Yes);

        root.AddComponent<UIDialog>(d =>
        {
            d.TitleText = title;
            d.MessageText = message;
            d.YesButton = yes;
            d.NoButton = no;
            d.YesButtonText = yes.GetComponentInChildren<Text>(true);
            d.NoButtonText = no.GetComponentInChildren<Text>(true);
        });
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = group;
        });
        return root;
    }
}
