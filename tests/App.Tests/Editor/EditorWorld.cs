using System.Numerics;
using Engine;
using Engine.Headless;
using Tessel.Contents;

namespace App.Tests.Editor;

/// <summary>
/// The stage editor as the out-game scene opens it: the screens world (shipped object kinds and data, system UI,
/// recording sounds) with a content tree, and the editor scene appended for one slot. Leaving the editor is
/// recorded instead of switching scenes. Fingers are moved in screen pixels.
/// </summary>
internal sealed class EditorWorld : IDisposable
{
    public const int PlankId = 1;

    private readonly ScreensWorld m_Screens = ScreensWorld.Shipped();
    private readonly ContentsController m_Controller;

    public EditorWorld()
    {
        m_Controller = new GameObject("Contents").AddComponent<ContentsController>();
        Host.Await(m_Controller.Boot(new BootParam()));
        StageEditScene.Left += OnLeft;
    }

    public HeadlessHost Host => m_Screens.Host;

    public ScreensWorld Screens => m_Screens;

    public Data.DataTestEnvironment Data => m_Screens.Data;

    public StageEditScene? Scene { get; private set; }

    /// <summary>How many times the editor asked to go back to the edit-stage list.</summary>
    public int LeftCount { get; private set; }

    public App.Play.Flow.InGame Play => Scene?.InGame ?? throw new InvalidOperationException("no editor");

    public InGameUI Interface => (InGameUI)Play.UI!;

    public UIStageEdit Screen => Interface.Stack.GetActive<UIStageEdit>().Single();

    public UIInventory Strip => Screen.Inventory!;

    public Stage Board => Play.StageController!.Current!;

    public Camera Camera => Play.Camera!.Camera;

    public UIStageEditLayoutButton Switch => Scene!.LayoutButton!;

    public EditStageData Slots => Data.Edit;

    /// <summary>The editor items in strip order (ones on their way out excluded).</summary>
    public List<UIStageEditInventoryItem> Items
    {
        get
        {
            var list = new List<UIStageEditInventoryItem>();
            var root = Strip.UIInventoryRoot;
            for (var i = 0; i < root.ChildCount; i++)
            {
                var item = root.GetChild(i).GameObject.GetComponent<UIStageEditInventoryItem>();
                if (item && !item!.IsDestroyed && !item.GameObject.IsDestroyed)
                {
                    list.Add(item);
                }
            }

            return list;
        }
    }

    /// <summary>The placed objects under the editing root, in order.</summary>
    public List<StageObject> Placed
    {
        get
        {
            var list = new List<StageObject>();
            var root = Board.InventoryObjectsRoot;
            for (var i = 0; i < root.ChildCount; i++)
            {
                var o = root.GetChild(i).GameObject.GetComponent<StageObject>();
                if (o && !o!.IsDestroyed && !o.GameObject.IsDestroyed)
                {
                    list.Add(o);
                }
            }

            return list;
        }
    }

    public int ItemCount(int id) => Items.Count(i => i.Master!.Id == id);

    public UIStageEditInventoryItem Item(int id) => Items.First(i => i.Master!.Id == id);

    /// <summary>Opens the editor on a slot and steps until it runs with nothing opening or closing.</summary>
    public StageEditScene Open(StageEditScene.EditType type, int index)
    {
        Scene = (StageEditScene)Host.Await(m_Controller.Root!.Append<StageEditScene>(new StageEditScene.Parameter(type, index)));
        Assert.True(Host.RunUntil(() => Scene.Running, 60), "the editor never ran");
        Settle();
        return Scene;
    }

    public void Settle()
    {
        Host.RunUntil(() => !m_Screens.System.Stack.HasProcess && (Scene?.InGame is null || !Interface.Stack.HasProcess), 240);
        Host.Step(2);
    }

    public Vector2 ScreenOf(Vector2 world) => Hand.ScreenOf(Camera, world);

    /// <inheritdoc cref="Hand.FingerFor"/>
    public Vector2 FingerFor(Vector2 world) => Hand.FingerFor(Camera, world);

    public void Press(Component c) => Host.Tap(Hand.Centre(c));

    /// <summary>Drags the first item of a kind out of the strip and drops its new object at the board point.</summary>
    public StageObject? Place(int id, Vector2 world)
    {
        var before = Placed;
        Host.Drag(Hand.Centre(Item(id)), FingerFor(world));
        Host.Step(2);
        return Placed.Except(before).SingleOrDefault();
    }

    /// <summary>Picks a placed object up from the board and drags it onto the strip.</summary>
    public void DragBack(StageObject o)
    {
        Host.Drag(ScreenOf(o.Position), Hand.Centre(Strip));
        Host.Step(2);
    }

    /// <summary>A tap on a placed object selects it.</summary>
    public void Select(StageObject o)
    {
        Host.Tap(ScreenOf(o.Position));
        Host.Step();
    }

    /// <summary>Plays until the clear dialog is up.</summary>
    public UIStageEditResult PlayToClear()
    {
        Press(Screen.PlayButton!);
        Assert.True(Host.RunUntil(() => Interface.Stack.GetActive<UIStageEditResult>().Any(), 600), "the stage was never cleared");
        Settle();
        return Interface.Stack.GetActive<UIStageEditResult>().Single();
    }

    /// <summary>A stage whose start falls straight into its goal, with a plank beside the fall.</summary>
    public static string ClearableStage(int index) =>
        "{\"i\":" + index + ",\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":200,\"a\":0},{\"i\":1002,\"t\":0,\"x\":0,\"y\":-100,\"a\":0}]," +
        "\"lo\":[{\"i\":1,\"t\":0,\"x\":-200,\"y\":-300,\"a\":30}],\"io\":[{\"i\":1,\"t\":1,\"x\":200,\"y\":-300,\"a\":0}]}";

    /// <summary>Writes an edit-slot file and loads it, as if the player had saved it in an earlier session.</summary>
    public void StoreSlots(string json)
    {
        File.WriteAllText(Data.EditFile, json);
        Data.Shutdown();
        Data.Boot();
    }

    public void Dispose()
    {
        StageEditScene.Left -= OnLeft;
        if (m_Controller)
        {
            Host.Await(m_Controller.Shutdown());
            Host.Step(2);
        }

        m_Screens.Dispose();
    }

    private void OnLeft(StageEditScene scene)
    {
        if (ReferenceEquals(scene, Scene))
        {
            LeftCount++;
        }
    }
}
