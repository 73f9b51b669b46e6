using Engine;
using Tessel.UI;

namespace App.Shell;

/// <summary>How the player's screens (browser, menus, profile, characters) open one another and answer Esc.</summary>
public static class PlayerScreens
{
    /// <summary>Pushes a panel on the out-game stack; outside the out-game scene there is nowhere to push it.</summary>
    public static void Push(string path, object param)
    {
        if (Game.OutGame?.UI?.Stack is { } stack)
        {
            stack.Push(path, param);
            return;
        }

        Debug.LogWarning("[OutGame] No out-game stack to open " + path + " on.");
    }

    /// <summary>
    /// Esc is the desktop's back: it acts for the panel the player is looking at, the top of its stack, never through
    /// a dialog covering it or while a stack is busy.
    /// </summary>
    public static bool IsEscapeFor(IControl panel)
    {
        if (!Input.GetKeyDown(Key.Escape) || AppAd.IsShowingFullScreen)
        {
            return false;
        }

        if (Game.SystemUI is { } system && (system.Stack.Count > 0 || system.Stack.HasProcess))
        {
            return false;
        }

        foreach (var stack in Stacks())
        {
            if (stack is { HasProcess: false } && ReferenceEquals(stack.GetActive<IControl>().FirstOrDefault(), panel))
            {
                return true;
            }
        }

        return false;
    }

    public static void CloseOnEscape<T>(UIControl<T> panel)
    {
        if (IsEscapeFor(panel))
        {
            panel.Close();
        }
    }

    private static IEnumerable<DefaultUIStack?> Stacks()
    {
        yield return Game.OutGame?.UI?.Stack;
        yield return Game.InGame?.UI?.Stack;
    }
}
