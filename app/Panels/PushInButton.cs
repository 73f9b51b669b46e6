/*
 * Makes a button look pushed in by restyling the graphics in its hierarchy whenever the selection
 * state changes. Awake records those graphics and their resting places once. After that, each
 * DoStateTransition lets the base button react first and then, depending on Transition, moves and
 * colours the graphics through SwapLook or fades them through TintAll. Graphics added after Awake
 * are not touched, and other transition modes get the base behaviour alone.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>
/// A button whose face and label sink 2 units and grey a little while it is held, so it reads as pushed in; in
/// colour-tint mode the tint reaches every graphic of the button, not only its target.
/// </summary>
public class PushInButton : Button
{
    public static readonly Vector2 MOVE_DIFF_PRESS = new(0f, -2f);
    public static readonly Vector2 MOVE_DIFF_DEFAULT = new(0f, 0f);
    public static readonly Color COLOR_PRESS = new(0.8f, 0.8f, 0.8f, 1f);
    public static readonly Color COLOR_DEFAULT = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_DISABLED = new(0.5f, 0.5f, 0.5f, 1f);

    // These fields keep the names the game's buttons were written against, over the house style.
#pragma warning disable IDE1006
    private Graphic[] _graphics = [];
    /// <summary>
    /// Parallel to _graphics: entry i belongs to graphic i, so the two arrays must be filled
    /// together and keep the same order.
    /// </summary>
    private DefaultParam[] _defaultParams = [];
#pragma warning restore IDE1006

    protected override void Awake()
    {
        base.Awake();
        _graphics = GetComponentsInChildren<Graphic>(true);
        _defaultParams = new DefaultParam[_graphics.Length];
        for (var i = 0; i < _graphics.Length; i++)
        {
            var g = _graphics[i];
            _defaultParams[i] = new DefaultParam(g.GameObject.RectTransform?.AnchoredPosition ?? Vector2.Zero, g.Color);
        }
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        switch (Transition)
        {
            case TransitionMode.SpriteSwap:
                SwapLook(state);
                break;
            case TransitionMode.ColorTint:
                TintAll(state, instant);
                break;
        }
    }

    private void SwapLook(SelectionState state)
    {
        var target = TargetGraphic;
        for (var i = 0; i < _graphics.Length; i++)
        {
            var g = _graphics[i];
            // A graphic can be destroyed after Awake while its slot stays in the array, so each
            // one is checked before use.
            if (!IsAlive(g))
            {
                continue;
            }

            var own = ReferenceEquals(g, target);
            // While pressed, the target keeps full colour and the others turn grey; disabled
            // darkens all of them alike, and any other state restores the defaults.
            var (color, offset) = state switch
            {
                SelectionState.Pressed => (own ? COLOR_DEFAULT : COLOR_PRESS, MOVE_DIFF_PRESS),
                SelectionState.Disabled => (COLOR_DISABLED, MOVE_DIFF_DEFAULT),
                _ => (COLOR_DEFAULT, MOVE_DIFF_DEFAULT),
            };
            g.TintColor = color;
            if (!own && g.GameObject.RectTransform is { } rt)
            {
                // Counted from the recorded place, not the current one, so repeated presses do not
                // add up: a label resting at (0, 5) goes to (0, 3) and back to (0, 5).
                rt.AnchoredPosition = _defaultParams[i].anchoredPosition + offset;
            }
        }
    }

    private void TintAll(SelectionState state, bool instant)
    {
        var colors = Colors;
        var tint = state switch
        {
            SelectionState.Normal => colors.NormalColor,
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => Color.Black,
        };
        var target = TargetGraphic;
        var duration = instant ? 0f : colors.FadeDuration;
        foreach (var g in _graphics)
        {
            // The target is skipped because base.DoStateTransition has already handled it in this
            // transition.
            if (IsAlive(g) && !ReferenceEquals(g, target))
            {
                g.CrossFadeColor(tint * colors.ColorMultiplier, duration, true, true);
            }
        }
    }

    /// <summary>A graphic's place and colour as the template made them.</summary>
    public readonly struct DefaultParam
    {
        public DefaultParam(Vector2 anchoredPosition, Color color)
        {
            this.anchoredPosition = anchoredPosition;
            this.color = color;
        }

        public Vector2 anchoredPosition { get; }

        public Color color { get; }
    }
}
