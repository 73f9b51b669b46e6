using System.Numerics;
using Engine;
using Engine.Headless;

namespace App.Tests.Editor;

/// <summary>The stage editor of the booted game worked with a finger: board points mapped through the running scene's camera.</summary>
internal static class BootedEditor
{
    private static Camera Camera => Game.InGame!.Camera!.Camera;

    /// <inheritdoc cref="Hand.FingerFor"/>
    public static Vector2 FingerFor(Vector2 world) => Hand.FingerFor(Camera, world);

    public static Vector2 ScreenOf(Vector2 world) => Hand.ScreenOf(Camera, world);

    /// <summary>Drags the first strip item of a kind onto the board point and gives the object it laid out.</summary>
    public static StageObject Place(HeadlessHost host, int id, Vector2 world)
    {
        var screen = Game.InGame!.UI!.Stack.GetActive<UIStageEdit>().Single();
        var item = screen.Inventory!.UIInventoryRoot.GameObject.GetComponentsInChildren<UIStageEditInventoryItem>(false).First(i => i.Master!.Id == id && !i.IsDestroyed);
        var before = Game.InGame.StageController!.Current!.InventoryObjects.ToList();
        host.Drag(Hand.Centre(item), FingerFor(world));
        host.Step(2);
        return Game.InGame.StageController!.Current!.InventoryObjects.Except(before).Single();
    }
}
