/*
 * Exercises the player's name and character through their screens: entering a name, editing it in
 * the profile, choosing a character, and the reveal of a new one. Each test prepares the user data
 * in a PlayersWorld, opens one panel, types or presses, then compares the panel, the stack and the
 * stored user. Whether something was saved is read from the user file on disk, which some tests
 * delete first so that its return proves a write. User data must be set up before a panel opens,
 * because the tests read what the panel shows on opening.
 */
using Engine;
using Tessel.Caller;
using IOPath = System.IO.Path;

namespace App.Tests.Profile;

/// <summary>The name entry, the profile, the character select and the new-character presentation.</summary>
public sealed class ProfileAndCharacterTests : IDisposable
{
    private readonly PlayersWorld m_World = new();

    /// <summary>
    /// The file the user data is saved to, inside the test environment's own data directory.
    /// </summary>
    private string UserFile => IOPath.Combine(m_World.Data.DataDir, m_World.Data.UserFile);

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Length is counted as string.Length does. 𠮷 lies outside the basic plane and takes two units,
    /// so one alone is long enough, five make exactly ten, and five plus x make eleven and are
    /// refused. Alexandrin has ten letters, Alexandrina eleven.
    /// </summary>
    [Theory]
    [InlineData("A", false)]
    [InlineData("Al", true)]
    [InlineData("Alexandrin", true)]
    [InlineData("Alexandrina", false)]
    [InlineData("𠮷", true)]
    [InlineData("𠮷𠮷𠮷𠮷𠮷", true)]
    [InlineData("𠮷𠮷𠮷𠮷𠮷x", false)]
    [InlineData("", false)]
    public void The_save_button_takes_two_to_ten_UTF16_code_units(string name, bool enabled)
    {
        var create = m_World.Open<UIUserCreate>(UIUserCreate.AssetPath, new UIUserCreate.Param());
        Assert.False(create.SaveButton!.Interactable);

        create.UserName!.Text = name;

        Assert.Equal(enabled, create.SaveButton.Interactable);
    }

    [Fact]
    public void Saving_a_name_makes_the_profile_then_the_caller_goes_on_after_the_entry_has_closed()
    {
        var order = new List<string>();
        var create = m_World.Open<UIUserCreate>(UIUserCreate.AssetPath, new UIUserCreate.Param
        {
            OnCreate = () =>
            {
                // Built when the action runs, so it records whether the profile already existed at
                // that moment and not at the end of the test.
                order.Add("created, user " + (m_World.User.IsUserCreated ? "made" : "missing"));
                m_World.Stack.Push(UIUserInfo.AssetPath, new UIUserInfo.Param());
            },
            OnBack = () => order.Add("back"),
        });
        create.UserName!.Text = "Hanako";

        m_World.Press(create.SaveButton!);

        Assert.Equal(["created, user made"], order);
        Assert.Equal("Hanako", m_World.Top<UIUserInfo>().UserName!.Text);
        // Only the profile that the action pushed is left, so the name entry has taken itself off
        // the stack.
        Assert.Equal(1, m_World.Stack.Count);
        Assert.Equal("Hanako", m_World.User.UserName);
        Assert.True(Guid.TryParse(m_World.User.UserId, out _));
        Assert.Contains("Hanako", File.ReadAllText(UserFile), StringComparison.Ordinal);
    }

    [Fact]
    public void Backing_out_of_the_name_entry_makes_nothing_and_runs_only_the_back_action()
    {
        var order = new List<string>();
        var create = m_World.Open<UIUserCreate>(UIUserCreate.AssetPath, new UIUserCreate.Param { OnCreate = () => order.Add("created"), OnBack = () => order.Add("back") });
        // A valid name is typed first, so that Back is shown to drop a name that could have been
        // saved.
        create.UserName!.Text = "Hanako";

        m_World.Press(create.BackButton!);

        Assert.Equal(["back"], order);
        Assert.False(m_World.User.IsUserCreated);
        Assert.Equal(0, m_World.Stack.Count);
    }

    /// <summary>
    /// Null means the field is not touched. Blanks around a typed name are cut before it is stored,
    /// and the last row shows that the profile stores a name beyond the ten units of the name entry
    /// in full.
    /// </summary>
    [Theory]
    [InlineData(null, false, "Taro")]
    [InlineData("Jiro", true, "Jiro")]
    [InlineData(" Jiro ", true, "Jiro")]
    [InlineData("a much longer name than the entry allows", true, "a much longer name than the entry allows")]
    public void Closing_the_profile_saves_the_name_only_when_it_was_changed(string? typed, bool saved, string name)
    {
        m_World.User.CreateUser("Taro");
        // Removes the file left by creating the user, so that its existence after closing means
        // the profile saved.
        File.Delete(UserFile);
        var info = m_World.Open<UIUserInfo>(UIUserInfo.AssetPath, new UIUserInfo.Param());
        Assert.Equal("Taro", info.UserName!.Text);
        if (typed is not null)
        {
            info.UserName.Text = typed;
        }

        m_World.Press(info.CloseButton!);

        Assert.Equal(saved, File.Exists(UserFile));
        Assert.Equal(name, m_World.User.UserName);
        Assert.Equal(0, m_World.Stack.Count);
    }

    /// <summary>
    /// The length is judged after trimming: " a " has three characters but only one that counts,
    /// which is below the minimum of two. U+3000 is the ideographic space, a blank like the others.
    /// </summary>
    [Theory]
    [InlineData("  ", false, "")]
    [InlineData("\u3000\u3000", false, "")]
    [InlineData(" a ", false, "")]
    [InlineData("\tHanako ", true, "Hanako")]
    public void Blanks_around_a_name_do_not_count_and_a_name_of_blanks_is_none(string typed, bool enabled, string stored)
    {
        var create = m_World.Open<UIUserCreate>(UIUserCreate.AssetPath, new UIUserCreate.Param());

        create.UserName!.Text = typed;
        Assert.Equal(enabled, create.SaveButton!.Interactable);
        // Calls the handler directly, since a press cannot get past a disabled button. The handler
        // has to refuse an invalid name by itself.
        create.OnClickSave();
        m_World.Settle();

        Assert.Equal(enabled, m_World.User.IsUserCreated);
        Assert.Equal(stored, m_World.User.UserName);
    }

    /// <summary>
    /// The filter drops the characters that cannot be drawn and keeps the rest in order. The name
    /// is then judged by what is left, so the row that loses everything ends with the save button
    /// disabled.
    /// </summary>
    [Theory]
    [InlineData("Ha😀ko", "Hako")]
    [InlineData("🍎🍎", "")]
    [InlineData("名前ᚠx", "名前x")]
    public void Characters_the_font_cannot_draw_are_refused_at_entry_with_a_message(string typed, string kept)
    {
        var create = m_World.Open<UIUserCreate>(UIUserCreate.AssetPath, new UIUserCreate.Param());

        create.UserName!.Text = typed;
        m_World.Settle();

        Assert.Equal(kept, create.UserName.Text);
        Assert.Equal(UIUserCreate.IsValidName(kept), create.SaveButton!.Interactable);
        var told = m_World.Dialog;
        Assert.NotNull(told);
        Assert.Equal("Character not allowed", told.TitleText!.Value);

        // Told once while the message is open, however often it is typed again.
        create.UserName.Text = typed;
        m_World.Settle();
        Assert.Single(m_World.System.Stack.GetActive<UIDialog>());
        m_World.Press(told.YesButton!);
        Assert.Null(m_World.Dialog);

        // Skipped for the row where nothing was kept, as there is no name to save.
        if (create.SaveButton.Interactable)
        {
            m_World.Press(create.SaveButton);
            Assert.Equal(kept, m_World.User.UserName);
            Assert.True(UIUserCreate.CanDraw(m_World.User.UserName));
        }
    }

    [Fact]
    public void The_profile_refuses_a_blank_name_and_undrawable_characters_and_keeps_the_stored_name()
    {
        m_World.User.CreateUser("Taro");
        File.Delete(UserFile);
        var info = m_World.Open<UIUserInfo>(UIUserInfo.AssetPath, new UIUserInfo.Param());

        // The field holds only blanks when Close is pressed, so the profile stays open, puts the
        // stored name back into the field and explains itself in a dialog.
        info.UserName!.Text = "   ";
        m_World.Press(info.CloseButton!);

        Assert.False(File.Exists(UserFile));
        Assert.Equal("Taro", m_World.User.UserName);
        Assert.Equal("Taro", info.UserName.Text);
        Assert.Same(info, m_World.Top<UIUserInfo>());
        Assert.Equal("A name cannot be blank.", m_World.Dialog!.MessageText!.Value);
        m_World.Press(m_World.Dialog.YesButton!);

        // Filtering leaves "Taro", the same as the stored name, so the close that follows counts
        // as unchanged and writes no file.
        info.UserName.Text = "Taro😀";
        m_World.Settle();
        Assert.Equal("Taro", info.UserName.Text);
        Assert.Equal("Character not allowed", m_World.Dialog!.TitleText!.Value);
        m_World.Press(m_World.Dialog.YesButton!);
        m_World.Press(info.CloseButton!);

        Assert.False(File.Exists(UserFile));
        Assert.Equal(0, m_World.Stack.Count);
    }

    /// <summary>
    /// The field differs from the stored name from the start, though the player typed nothing.
    /// Closing must treat that as no change; otherwise it would overwrite the stored name, or in
    /// the second row refuse to close over a blank one.
    /// </summary>
    [Theory]
    [InlineData("Taro😀", "Taro")]
    [InlineData("😀😀", "")]
    public void A_name_stored_with_undrawable_characters_is_shown_without_them_and_the_profile_still_closes(string stored, string shown)
    {
        m_World.User.CreateUser(stored);
        var info = m_World.Open<UIUserInfo>(UIUserInfo.AssetPath, new UIUserInfo.Param());

        Assert.Equal(shown, info.UserName!.Text);
        m_World.Press(info.CloseButton!);

        Assert.Equal(0, m_World.Stack.Count);
        Assert.Equal(stored, m_World.User.UserName);
    }

    [Fact]
    public void The_profile_shows_the_character_and_both_progress_counts_with_the_total_drawn_smaller()
    {
        m_World.User.CreateUser("Taro");
        m_World.User.SaveClearStage(3);
        // Published stages are counted by how many were cleared, not by their number: clearing
        // stage 2 alone shows as 1 below.
        m_World.User.SaveClearEveryoneStage(2);
        m_World.User.ChangePlayer(2);

        var info = m_World.Open<UIUserInfo>(UIUserInfo.AssetPath, new UIUserInfo.Param());

        // The total comes from the loaded table, so the expectation holds when stages are added.
        var stages = DataAccess.Count<StageListMasterData>();
        Assert.Equal("3 <size=40pt>/ " + stages + "</size>", info.ClearStageCount!.Value);
        Assert.Equal("1 <size=40pt>/ 20</size>", info.ClearEveryoneStageCount!.Value);
        var rich = Assert.IsType<Engine.UI.RichText>(info.ClearStageCount);
        var runs = Enumerable.Range(0, rich.RunCount).Select(rich.GetRun).ToList();
        // The size tag must be parsed into its own run: the slash and total at 40, the player's
        // count in a larger one.
        Assert.Contains(runs, r => r.Size == 40f && r.Text.Contains('/', StringComparison.Ordinal));
        Assert.Contains(runs, r => r.Size > 40f && r.Text.Contains('3', StringComparison.Ordinal));
        Assert.Equal("Character/chara_0002", info.CharacterIcon!.Sprite?.Name);
    }

    // The contrast ratio of two colours by their relative luminance, as readability guidelines measure it.
    private static float Contrast(Color a, Color b)
    {
        // Turns a gamma-encoded channel into linear light, with a straight segment near black. A
        // grey of 0.5 becomes about 0.21.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
        var (l1, l2) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so the order of the arguments does not matter. The
        // result runs from 1 for equal luminance to 21 for black on white; the 0.05 keeps the
        // divisor above zero.
        return (MathF.Max(l1, l2) + 0.05f) / (MathF.Min(l1, l2) + 0.05f);
    }

    [Fact]
    public void A_locked_character_is_a_dark_silhouette_with_a_grey_name_that_cannot_be_chosen()
    {
        var select = OpenSelect();
        var rows = DataAccess.Master!.Get<CharacterMasterData>()!;
        // One tile per character in the table; locked characters are listed too, not left out.
        Assert.Equal(rows.Length, select.Items.Count);

        foreach (var item in select.Items)
        {
            var released = m_World.User.IsReleaseCharacter(item.ItemData!.Id);
            Assert.Equal(released ? Color.White : UICharacterSelectItem.UnreleaseIconColor, item.Icon!.Color);
            Assert.Equal(released ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f), item.CharacterName!.Color);
            Assert.Equal(released, item.SelectButton!.Interactable);
            Assert.Equal(item.ItemData.GetName(), item.CharacterName.Value);

            // A locked name reads against its plate (a released one is white outlined in ink), and the plate is not
            // greyed with the locked tile.
            if (!released)
            {
                Assert.True(Contrast(item.CharacterName.Color, item.RootName!.Color) >= 3f, item.ItemData.GetName() + ": the name on its plate contrasts " + Contrast(item.CharacterName.Color, item.RootName.Color));
            }

            // The plate stands outside the button's branch, so what the button does to its own
            // children when disabled does not reach it.
            Assert.False(item.RootName!.Transform.IsChildOf(item.SelectButton.Transform));
        }

        // First throws if no character is locked, so this relies on the fresh user not owning them
        // all. The press must leave the player on character 1.
        var locked = select.Items.First(i => !m_World.User.IsReleaseCharacter(i.ItemData!.Id));
        m_World.Press(locked.SelectButton!);
        Assert.Equal(1, m_World.User.CharacterId);
    }

    [Fact]
    public void Choosing_a_character_reaches_the_main_screen_before_the_select_screen_closes()
    {
        // Released before the screen opens, so that its tile is one that can be pressed.
        m_World.User.ReleaseCharacter(3);
        var main = new MainScreenStandIn();
        // The binding ends with the test, before Dispose takes the world down.
        using var handle = m_World.EventCall.Bind(main);
        var select = OpenSelect();
        var pom = select.Items.Single(i => i.ItemData!.Id == 3);

        m_World.Press(pom.SelectButton!);

        Assert.Equal([3], main.Heard);
        // The main screen has already heard the choice while the select screen is still on top.
        Assert.Same(select, m_World.Top<UICharacterSelect>());
        Assert.Equal(3, m_World.User.CharacterId);
        // Spaces are removed first, so the check does not depend on how the JSON is laid out.
        Assert.Contains("\"m_CharacterId\":3", File.ReadAllText(UserFile).Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Equal(pom.ItemData!.GetName(), select.CharacterName!.Value);
        Assert.True(select.Animator!.IsInState(UICharacterSelect.AnimationName.Change));
        Assert.Equal("Character/chara_0003", select.CharacterIcon!.Sprite?.Name);
    }

    [Fact]
    public void Skip_jumps_to_the_end_of_the_reveal_once_with_the_jingle_and_a_second_tap_does_nothing()
    {
        m_World.User.ReleaseCharacter(4);
        var result = m_World.Open<UICharacterResult>(UICharacterResult.AssetPath, new UICharacterResult.Param(4, null));
        // The reveal starts by itself on opening, and Use stays hidden until it is over or
        // skipped.
        Assert.Equal("Reveal", result.Animator!.CurrentStateName);
        Assert.False(result.UseButton!.GameObject.ActiveInHierarchy);
        var name = DataAccess.Master!.Find<CharacterMasterData>(4)!.GetName();
        Assert.Equal(name + " joined you!", result.MessageText!.Value);

        // While the picture spins, Skip stands in the card's lower half, where the buttons will come, clear of the title.
        var card = result.GameObject.Transform.Find("Card")!.GameObject.RectTransform!.WorldRect;
        var band = result.GameObject.Transform.Find("Card/Band")!.GameObject.RectTransform!.WorldRect;
        var skip = result.SkipButton!.GameObject.RectTransform!.WorldRect;
        Assert.False(skip.Overlaps(band), "Skip " + skip + " overlaps the title " + band);
        // Screen y grows upwards, so a top edge below the card's centre puts the whole button in
        // the lower half.
        Assert.True(skip.YMax < card.Center.Y, "Skip " + skip + " is not in the lower half of " + card);

        m_World.Press(result.SkipButton!);
        Assert.True(result.Animator.IsInState(UICharacterResult.AnimationName.Skip));
        Assert.Equal([SE.GetName(SE.ID.StageClear)], m_World.Jingles);
        Assert.True(result.UseButton.GameObject.ActiveInHierarchy);

        // Calls the handler and the click event directly, so the guard is tested even if a tap
        // could no longer reach the button. A second jingle would show that the skip had run
        // twice.
        result.OnClickSkip();
        result.SkipButton!.OnClick.Invoke();
        Assert.Single(m_World.Jingles);
    }

    /// <summary>
    /// The character is released before the panel opens, so Back has nothing to undo. It leaves the
    /// player on character 1 and does not run the callback, while Use switches to 4 and runs it
    /// once.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 1)]
    [InlineData(false, 1, 0)]
    public void Use_makes_the_new_character_the_players_and_back_leaves_it_released_but_not_chosen(bool use, int chosen, int onUse)
    {
        m_World.User.ReleaseCharacter(4);
        var used = 0;
        var result = m_World.Open<UICharacterResult>(UICharacterResult.AssetPath, new UICharacterResult.Param(4, () => used++));
        // Lets the reveal play to its end at 60 steps a second, plus five steps of margin, because
        // the buttons cannot be pressed before that.
        m_World.Host.Step((int)(UICharacterResult.RevealLength * 60) + 5);

        m_World.Press(use ? result.UseButton! : result.BackButton!);

        Assert.Equal(chosen, m_World.User.CharacterId);
        Assert.Equal(onUse, used);
        Assert.True(m_World.User.IsReleaseCharacter(4));
        Assert.Equal(0, m_World.Stack.Count);
    }

    private UICharacterSelect OpenSelect() => m_World.Open<UICharacterSelect>(UICharacterSelect.AssetPath, new UICharacterSelect.Param());

    /// <summary>Listens for the choice as the main screen does.</summary>
    private sealed class MainScreenStandIn
    {
        public List<int> Heard { get; } = [];

        [Handle(UICharacterSelectItem.Event.Select)]
        public void SelectCharacter(int characterId) => Heard.Add(characterId);
    }
}
