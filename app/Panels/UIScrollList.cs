using Engine.UI;

namespace App.Panels;

/// <summary>
/// A list screen whose scroll place outlives it: the place is set again when the list is made and once it is open,
/// and read when it starts to close, so the list reopens where the player left it.
/// </summary>
public abstract class UIScrollList<TParam> : AppUI<TParam>
{
    /// <summary>The list's scroll view; set by the template.</summary>
    public abstract ScrollRect? ScrollRect { get; set; }

    /// <summary>Where the list was left, as the vertical normalised position (1 at the top).</summary>
    protected abstract float RememberedScrollPosition { get; set; }

    /// <summary>Puts the list back where it was left.</summary>
    protected void RestoreScroll()
    {
        if (ScrollRect is { } scroll)
        {
            scroll.VerticalNormalizedPosition = RememberedScrollPosition;
        }
    }

    // The open transition starts from a flat card, where nothing can be measured; once open, the place is set again.
    protected override Task OnFront(bool open)
    {
        if (open)
        {
            RestoreScroll();
        }

        return base.OnFront(open);
    }

    // Read before the close transition flattens the card, when the place can still be measured.
    protected override Task OnPreClose()
    {
        if (ScrollRect is { } scroll)
        {
            RememberedScrollPosition = scroll.VerticalNormalizedPosition;
        }

        return base.OnPreClose();
    }
}
