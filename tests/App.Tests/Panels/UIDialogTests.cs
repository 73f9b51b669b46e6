/*
 * Opens UIDialog through its static methods in an AppUIWorld with sound, then checks label texts,
 * button visibility, the order of callback and close, and the closing sound. Every test boots the
 * data, enters the main thread, opens a dialog and settles the world before it reads the dialog
 * back from the stack.
 */
using Engine.UI;

namespace App.Tests.Panels;

public sealed class UIDialogTests : IDisposable
{
    private readonly AppUIWorld m_World = new(sound: true);

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Searches the stack on each read, and Single throws unless exactly one dialog is active. A
    /// test that closes the dialog must therefore keep its own reference beforehand.
    /// </summary>
    private UIDialog Dialog => m_World.Stack.GetActive<UIDialog>().Single();

    private static bool Shown(Button? b) => b is not null && b.GameObject.ActiveSelf;

    [Theory]
    [InlineData(LanguageType.English, "Yes")]
    [InlineData(LanguageType.Japanese, "はい")]
    [InlineData(LanguageType.German, "Ja")]
    public void A_yes_dialog_without_a_label_says_yes_in_the_players_language_and_hides_the_no_button(LanguageType language, string yes)
    {
        m_World.BootData(language);

        m_World.Host.EnterMainThread();
        UIDialog.OpenYesDialog("Title", "Message", () => { }, string.Empty);
        m_World.Settle();

        Assert.Equal("Title", Dialog.TitleText!.Value);
        Assert.Equal("Message", Dialog.MessageText!.Value);
        Assert.Equal(yes, Dialog.YesButtonText!.Value);
        Assert.True(Shown(Dialog.YesButton));
        Assert.False(Shown(Dialog.NoButton));
    }

    [Fact]
    public void A_click_runs_the_action_while_the_dialog_is_still_on_the_stack_then_closes_it_with_its_sound()
    {
        m_World.BootData(LanguageType.English);
        var seen = new List<string>();
        m_World.Host.EnterMainThread();
        // Each action records the stack count at the moment it runs, so "no 1" proves that the
        // callback came before the close. The null label falls back to the English "No".
        UIDialog.OpenYesNoDialog("T", "M", () => seen.Add("yes " + m_World.Stack.Count), () => seen.Add("no " + m_World.Stack.Count), "Sure", null);
        m_World.Settle();
        var dialog = Dialog;
        Assert.Equal("Sure", dialog.YesButtonText!.Value);
        Assert.Equal("No", dialog.NoButtonText!.Value);

        m_World.Press(dialog.NoButton!);
        m_World.Settle();
        m_World.Host.Step();

        Assert.Equal(["no 1"], seen);
        Assert.Equal(0, m_World.Stack.Count);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(["se_0002"], m_World.UISounds);
    }

    [Fact]
    public void A_dialog_with_no_action_shows_no_button()
    {
        m_World.BootData(LanguageType.English);
        m_World.Host.EnterMainThread();

        UIDialog.OpenYesNoDialog("T", "M");
        m_World.Settle();

        Assert.False(Shown(Dialog.YesButton));
        Assert.False(Shown(Dialog.NoButton));
    }
}
