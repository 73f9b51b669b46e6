using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.UI;

namespace Harness;

/// <summary>
/// A player's finger on a headless game: taps and presses on UI elements by where they are drawn, drags between
/// screen points and onto board points, and turns the mouse wheel over lists. Positions are screen pixels.
/// </summary>
public sealed class Hand(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;

    /// <summary>Where a UI element is on the screen.</summary>
    public static Vector2 Centre(Component c) => c.GameObject.RectTransform!.WorldRect.Center;

    /// <summary>Where a board point is on the screen for the camera.</summary>
    public static Vector2 ScreenOf(Camera camera, Vector2 world)
    {
        var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The finger position that holds a dragged object at the given point of the 0.05 grid: a little inside the
    /// grid cell, so the snap down lands on the point whatever the rounding of the screen conversion.
    /// </summary>
    public static Vector2 FingerFor(Camera camera, Vector2 world) => ScreenOf(camera, world + new Vector2(0.02f, 0.02f - StageObject.DiffDragingY));

    /// <summary>Taps the element and steps a frame.</summary>
    public void Tap(Component c)
    {
        Host.Tap(Centre(c));
        Host.Step();
    }

    /// <summary>Taps the element when it is there and shown; false otherwise.</summary>
    public bool TryTap(Component? c)
    {
        if (c is null || !c.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        Host.Tap(Centre(c));
        return true;
    }

    /// <summary>Taps the shown element of the given name (see <see cref="GameQuery.Named{T}"/>); false when there is none.</summary>
    public bool TapNamed(string name) => TryTap(GameQuery.Named<Selectable>(name));

    /// <summary>Moves onto the element, presses, holds for some frames and releases there.</summary>
    public void Press(Component c, int holdFrames = 1)
    {
        Host.Input.PointerPosition = Centre(c);
        Host.Step();
        Host.Input.PointerHeld = true;
        Host.Step(holdFrames);
        Host.Input.PointerHeld = false;
        Host.Step();
    }

    /// <summary>
    /// Turns the wheel over the list the element sits in until the element is well inside the visible part of the
    /// list; false when it never got there. An element outside any list is already in view.
    /// </summary>
    public bool Reveal(Component c, Action? frame = null)
    {
        frame ??= () => Host.Step();
        if (c.GameObject.GetComponentInParent<ScrollRect>() is not { } scroll)
        {
            return true;
        }

        var view = (scroll.Viewport ?? scroll.GameObject.RectTransform!).WorldRect;
        const float Margin = 60f;
        var inner = new Rect(view.X, view.Y + Margin, view.Width, MathF.Max(0f, view.Height - (2f * Margin)));
        var notch = 1f;
        for (var turn = 0; turn < 60; turn++)
        {
            var before = Centre(c);
            if (inner.Contains(before))
            {
                return true;
            }

            Host.Input.PointerPosition = view.Center;
            Host.Input.Wheel = new Vector2(0f, notch);
            frame();
            Host.Input.Wheel = Vector2.Zero;
            frame();
            frame();
            var after = Centre(c);
            if (MathF.Abs(after.Y - view.Center.Y) > MathF.Abs(before.Y - view.Center.Y))
            {
                notch = -notch;
            }
        }

        return inner.Contains(Centre(c));
    }
}
