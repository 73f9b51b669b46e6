/*
 * Builds a demo scene from engine objects and gives it one interactive button. Build works from
 * the back forwards: camera and sky, then the world shapes through Piece, then a canvas whose
 * texts come from Label. The button gets its Image first and its DemoButton last, because
 * DemoButton takes its resting colour from that Image when it wakes. After that, pointer events
 * drive DemoButton, which recolours the Image, scales the transform and rewrites the caption it
 * was handed.
 */
using System.Globalization;
using System.Numerics;
using App;
using Engine;
using Engine.UI;

namespace Plinkora.Desktop;

/// <summary>
/// The scene the executable opens with until the game's boot takes over: the sky, a few board pieces in the
/// house style, a greeting in each of the five languages and a button that answers the pointer.
/// </summary>
public static class StartScene
{
    public static readonly string[] Greetings =
    [
        "ようこそ、プリンコラへ！",
        "Welcome to Plinkora!",
        "欢迎来到 Plinkora！",
        "Добро пожаловать в Plinkora!",
        "Willkommen bei Plinkora!",
    ];

    /// <summary>
    /// Build picks from these by fixed index, up to 4, so a shorter array would throw and a new
    /// order would recolour the pieces and the button.
    /// </summary>
    private static readonly Color[] s_Palette =
    [
        Color.FromBytes(0xFA, 0x6E, 0x59),
        Color.FromBytes(0xF8, 0xA0, 0x55),
        Color.FromBytes(0xFF, 0xDB, 0x5C),
        Color.FromBytes(0x81, 0xBF, 0x8F),
        Color.FromBytes(0x48, 0x97, 0xD8),
    ];

    public static void Build(EngineRuntime runtime)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>(c => c.OrthographicSize = 6f);
        cam.Transform.Position = new Vector3(0, 0.25f, 0);
        new GameObject("Sky").AddComponent<SkyBackdrop>();

        Piece("Plank", ShapeKind.RoundedRectangle, new Vector2(2.6f, 0.35f), new Vector3(-1.2f, -1.5f, 0), 15f, s_Palette[1]);
        Piece("Ramp", ShapeKind.RoundedRectangle, new Vector2(2.2f, 0.35f), new Vector3(1.4f, -3.2f, 0), -20f, s_Palette[3]);
        Piece("Ball", ShapeKind.Circle, new Vector2(0.7f, 0.7f), new Vector3(-2.2f, 0.2f, 0), 0f, s_Palette[0]);
        Piece("Block", ShapeKind.RoundedRectangle, new Vector2(0.8f, 0.8f), new Vector3(2.3f, -0.6f, 0), 10f, s_Palette[4]);
        Piece("Ground", ShapeKind.RoundedRectangle, new Vector2(7.5f, 0.6f), new Vector3(0, -5.2f, 0), 0f, s_Palette[2]);

        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        var title = Label(root, "Title", "Plinkora", 64f, new Vector2(0, -90), new Vector2(500, 90));
        title.OutlineColor = Color.FromBytes(0x2B, 0x5A, 0x8A);
        for (var i = 0; i < Greetings.Length; i++)
        {
            // Rows step down by the height of their box, so they touch without overlapping: the
            // first sits at -170 and the fifth at -330. One more greeting would land at -370.
            var t = Label(root, "Greeting" + i, Greetings[i], 26f, new Vector2(0, -170 - (i * 40)), new Vector2(520, 40));
            t.Color = Color.FromBytes(0x2B, 0x3A, 0x4A);
        }

        var buttonGo = GameObject.CreateUI("DemoButton", root);
        var brt = buttonGo.RectTransform!;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 0f);
        brt.AnchoredPosition = new Vector2(0, 140);
        brt.SizeDelta = new Vector2(280, 90);
        buttonGo.AddComponent<Image>(img =>
        {
            img.Shape = ShapeKind.RoundedRectangle;
            img.CornerRadius = 28f;
            img.Color = s_Palette[3];
            img.OutlineColor = s_Palette[3].Darken(0.35f);
            img.OutlineWidth = 4f;
            img.Shadow = true;
        });
        var caption = Label(buttonGo.Transform, "Caption", "Tap!", 34f, Vector2.Zero, new Vector2(260, 80));
        // Label ties its text to the top centre of the parent. The caption belongs in the button's
        // middle, so its anchors move there and the offset is zeroed against them.
        caption.RectTransform.AnchorMin = caption.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        caption.RectTransform.AnchoredPosition = Vector2.Zero;
        caption.Color = Color.White;
        buttonGo.AddComponent<DemoButton>(b => b.Caption = caption);
    }

    private static void Piece(string name, ShapeKind shape, Vector2 size, Vector3 position, float angle, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerZ = angle;
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
            // Taking the shorter side keeps the radius below half of it, so thin pieces still have
            // straight ends: 0.35 * 0.35 = 0.1225 for the plank, 0.8 * 0.35 = 0.28 for the block.
            r.CornerRadius = MathF.Min(size.X, size.Y) * 0.35f;
            r.Color = color;
            r.OutlineColor = color.Darken(0.35f);
            r.OutlineWidth = 0.06f;
            r.Shadow = true;
        });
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

    /// <summary>A button made from the core pieces: it lights up under the pointer, sinks when pressed and counts taps.</summary>
    private sealed class DemoButton : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        private Image? m_Image;
        /// <summary>
        /// The resting colour, read once in Awake. Each tint is worked out from it and not from the
        /// colour on show, so repeated hovering and pressing cannot make the button drift lighter
        /// or darker.
        /// </summary>
        private Color m_Base;
        private int m_Taps;

        public Text? Caption { get; set; }

        protected override void Awake()
        {
            // With no Image on the object the base falls back to white and Tint does nothing,
            // while scaling and counting still work.
            m_Image = GetComponent<Image>();
            m_Base = m_Image?.Color ?? Color.White;
        }

        public void OnPointerEnter(PointerEventData eventData) => Tint(m_Base.Lighten(0.2f));

        public void OnPointerExit(PointerEventData eventData) => Tint(m_Base);

        public void OnPointerDown(PointerEventData eventData)
        {
            Tint(m_Base.Darken(0.15f));
            Transform.LocalScale = new Vector3(0.94f, 0.94f, 1f);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            // Goes to the resting colour even if the pointer is still over the button; the lighter
            // one returns with the next enter event.
            Tint(m_Base);
            Transform.LocalScale = Vector3.One;
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            // Counted before the caption check, so taps add up even while no caption is set.
            m_Taps++;
            if (Caption is not null)
            {
                Caption.Value = string.Create(CultureInfo.InvariantCulture, $"Tap! ×{m_Taps}");
            }
        }

        private void Tint(Color c)
        {
            if (m_Image is not null)
            {
                m_Image.Color = c;
            }
        }
    }
}
