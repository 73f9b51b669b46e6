using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.ServInject;

namespace Plinkora.Tools.Gallery;

/// <summary>
/// Shows the panel framework at work inside a given area: a stack of two panels that scale and unfold in and out,
/// a yes/no dialog on the system stack over them, and a fade of the whole screen out and back in.
/// </summary>
public static class PanelDemo
{
    public const string FirstPath = "Demo/PanelFirst";
    public const string SecondPath = "Demo/PanelSecond";

    private const float LauncherHeight = 60f;

    /// <summary>Builds the demo into <paramref name="area"/>, bringing up the system UI, the data and the sound if they are not up yet.</summary>
    public static void Build(RectTransform area)
    {
        EnsureServices();
        RegisterPanels();

        var host = GameObject.CreateUI("PanelDemo", area);
        host.RectTransform!.Stretch();

        var stackGo = GameObject.CreateUI("DemoStack", host.Transform);
        var srt = stackGo.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(0f, LauncherHeight + 30f);
        var stack = stackGo.AddComponent<DefaultUIStack>();

        var row = UIStyle.ButtonRow(host.Transform, "Launcher", new Vector2(0f, LauncherHeight), 0f, spacing: 14f);

        var status = UIStyle.Label(host.Transform, "Status", "Open the panels, a dialog or a fade.", 20f, UIStyle.Ink);
        UIStyle.PinToEdge(status.RectTransform, top: false, new Vector2(0f, 26f), LauncherHeight + 2f);
        var line = host.AddComponent<StatusLine>(l => l.Text = status);

        Launch(row.Transform, "Panels", UIStyle.Blue, () =>
        {
            if (stack.IsEmpty && !stack.HasProcess)
            {
                stack.Push(FirstPath, new Card(1, "Panel 1", "Scales in, and shrinks away behind Panel 2."));
            }
        });
        Launch(row.Transform, "Dialog", UIStyle.Orange, () => AskYesNo(line));
        Launch(row.Transform, "Fade", UIStyle.Green, () => FadeOutAndIn(line));
    }

    /// <summary>What a demo panel shows: its number, title and a line about its transition.</summary>
    public sealed record Card(int Number, string Title, string Text);

    private static void EnsureServices()
    {
        if (ServInjector.Resolve<ISystemUI>() is null)
        {
            SystemUI.Create();
        }

        // The dialog's yes and no come from the text table, in the player's language.
        if (ServInjector.Resolve<IDataStore>() is null)
        {
            DataStore.Create().Load();
        }

        SoundSetup.Install();
    }

    private static void AskYesNo(StatusLine? line) => UIDialog.OpenYesNoDialog(
        "A question",
        "Do you like this dialog? It sits on the system stack, over every panel.",
        () => line?.Say("You answered yes."),
        () => line?.Say("You answered no."));

    private static void FadeOutAndIn(StatusLine line)
    {
        var fader = ServInjector.Resolve<IFader>();
        if (fader is null)
        {
            return;
        }

        line.Say("Fading out and back in.");
        fader.Out(0.4f, null, () => fader.In(0.4f, null, () => line.Say("Faded out and back in.")));
    }

    private static void Launch(Transform row, string label, Color color, Action onClick)
    {
        var button = UIStyle.Button(row, label, label, new Vector2(150f, 56f), color, 24f);
        button.GameObject.AddComponent<UIButtonSound>();
        button.OnClick.AddListener(onClick);
    }

    private static void RegisterPanels()
    {
        Resources.RegisterTemplate(FirstPath, () => BuildPanel(UIStyle.Blue, second: false));
        Resources.RegisterTemplate(SecondPath, () => BuildPanel(UIStyle.Yellow, second: true));
    }

    /// <summary>
    /// A card panel: the first scales in and out and is switched off while the second covers it; the second unfolds
    /// sideways while it fades in, and leaves the first visible behind it while it is being opened.
    /// </summary>
    private static GameObject BuildPanel(Color accent, bool second)
    {
        var root = GameObject.CreateUI(second ? "PanelSecond" : "PanelFirst");
        root.RectTransform!.Stretch();
        var group = root.AddComponent<CanvasGroup>();

        var card = UIStyle.Card(root.Transform, "Card", Vector2.Zero, accent);
        var crt = card.RectTransform;
        crt.Stretch();
        var inset = second ? 22f : 4f;
        crt.OffsetMin = new Vector2(inset, inset);
        crt.OffsetMax = new Vector2(-inset, -inset);

        var band = UIStyle.EdgeStrip(card.Transform, "Band", top: true, new Vector2(-20f, 42f), -10f);
        band.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 18f;
            i.Color = accent;
            i.OutlineColor = UIStyle.Outline(accent);
            i.RaycastTarget = false;
        });
        var title = UIStyle.Label(band.Transform, "Title", string.Empty, 26f, second ? UIStyle.Ink : Color.White);
        title.RectTransform.Stretch();

        var text = UIStyle.Label(card.Transform, "Text", string.Empty, 19f, UIStyle.Ink);
        var trt = text.RectTransform;
        trt.Stretch();
        trt.OffsetMin = new Vector2(18f, 64f);
        trt.OffsetMax = new Vector2(-18f, -56f);
        text.ShrinkToFit = true;

        var buttons = UIStyle.ButtonRow(card.Transform, "Buttons", new Vector2(-20f, 52f), 10f, spacing: 12f);

        var panel = root.AddComponent<CardPanel>(p =>
        {
            p.DeactivateInBehind = !second;
            p.TitleText = title;
            p.BodyText = text;
        });

        if (!second)
        {
            PanelButton(buttons.Transform, "Next", UIStyle.Green, panel.OpenNext);
        }

        PanelButton(buttons.Transform, "Dialog", UIStyle.Orange, () => AskYesNo(panel.GetComponentInParent<StatusLine>()));
        PanelButton(buttons.Transform, second ? "Back" : "Close", UIStyle.Red, panel.Close);

        if (second)
        {
            root.AddComponent<UITransitionWideScale>(t =>
            {
                t.TargetRectArea = crt;
                t.TargetCanvasGroup = group;
            });
        }
        else
        {
            root.AddComponent<UITransitionScale>(t => t.TargetRectArea = crt);
        }

        return root;
    }

    private static void PanelButton(Transform row, string label, Color color, Action onClick)
    {
        var button = UIStyle.Button(row, label, label, new Vector2(118f, 48f), color, 22f);
        button.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = label is "Close" or "Back" ? SE.ID.No : SE.ID.Yes);
        button.OnClick.AddListener(onClick);
    }

    /// <summary>One of the demo's two panels.</summary>
    public sealed class CardPanel : AppUI<Card>
    {
        public Text? TitleText { get; set; }

        public Text? BodyText { get; set; }

        /// <summary>Pushes the second panel over this one on the same stack.</summary>
        public void OpenNext()
        {
            if (GetComponentInParent<DefaultUIStack>() is { HasProcess: false } stack)
            {
                stack.Push(SecondPath, new Card(2, "Panel 2", "Unfolds sideways as it fades in."));
            }
        }

        protected override Task OnCreated(Card? prm)
        {
            if (prm is not null)
            {
                TitleText!.Value = prm.Title;
                BodyText!.Value = prm.Text;
            }

            GetComponentInParent<StatusLine>()?.Say(prm is null ? string.Empty : prm.Title + " opened.");
            return base.OnCreated(prm);
        }

        protected override Task OnFront(bool open)
        {
            if (!open && Param is { } card)
            {
                GetComponentInParent<StatusLine>()?.Say(card.Title + " is in front again.");
            }

            return base.OnFront(open);
        }
    }

    /// <summary>The line under the demo that says what just happened; the panels find it above them.</summary>
    public sealed class StatusLine : Behaviour
    {
        public Text? Text { get; set; }

        public void Say(string text)
        {
            if (Text is not null && Text)
            {
                Text.Value = text;
            }
        }
    }
}
