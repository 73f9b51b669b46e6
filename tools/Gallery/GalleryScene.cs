using System.Numerics;
using Engine;
using Engine.UI;

namespace Plinkora.Tools.Gallery;

/// <summary>
/// The gallery of the UI toolkit, one scene: the sky, bodies falling onto a
/// slope through a sensor, a greeting in each of the five languages, and tabs of widgets, sounds, panels and friends.
/// </summary>
public static class GalleryScene
{
    public static readonly string[] Greetings =
    [
        "ようこそ、プリンコラへ！",
        "Welcome to Plinkora!",
        "欢迎来到 Plinkora！",
        "Добро пожаловать в Plinkora!",
        "Willkommen bei Plinkora!",
    ];

    public static void Build(EngineRuntime runtime)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>(c => c.OrthographicSize = 6f);
        cam.Transform.Position = new Vector3(0, 0.05f, 0);
        new GameObject("Sky").AddComponent<SkyBackdrop>();

        PhysicsDemo.Build(UIStyle.Palette);

        var canvas = DefaultControls.CreateCanvas("Canvas", new Vector2(540, 960));
        // The game's adjuster keeps the portrait layout whole in a wide window by matching height there.
        var safe = GameObject.CreateUI("SafeArea", canvas.Transform);
        safe.RectTransform!.Stretch();
        safe.AddComponent<CanvasAdjuster>();
        var root = safe.Transform;

        var title = Label(root, "Title", "Plinkora", 60f, new Vector2(0, -56), new Vector2(500, 80));
        title.OutlineColor = Color.FromBytes(0x2B, 0x5A, 0x8A);
        for (var i = 0; i < Greetings.Length; i++)
        {
            var t = Label(root, "Greeting" + i, Greetings[i], 22f, new Vector2(0, -118 - (i * 32)), new Vector2(520, 32));
            t.Color = Color.FromBytes(0x2B, 0x3A, 0x4A);
        }

        var tabs = new GalleryTabs(root, UIStyle.Green);
        tabs.Add("Widgets", area => DemoPanel.Build(area, UIStyle.Green));
        tabs.Add("Sound", SoundDemo.Build);
        tabs.Add("Panels", PanelDemo.Build);
        tabs.Add("Friends", CharacterDemo.Build);
    }

    private static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Vector2 box)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = box;
        return go.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = Color.White;
        });
    }
}
