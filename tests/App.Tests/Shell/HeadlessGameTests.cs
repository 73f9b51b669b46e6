/*
 * Boots the headless game with no data folder, with none after a board game has run on the same
 * thread, and with a saved slot, then reads the static SaveData.Current to see where saves would
 * go. The first two tests call Start themselves, while the third uses the game that Booted returns
 * directly.
 */
using Engine.UI;

namespace App.Tests.Shell;

/// <summary>
/// The shared harness's booted game, as the benchmarks, the stage doctor and the crash child use it: on a data
/// folder of its own or on none, driven by name through its screens.
/// </summary>
public sealed class HeadlessGameTests
{
    [Fact]
    public void On_no_data_folder_the_game_reaches_its_main_screen_saves_nothing_and_opens_the_menu_by_the_button_name()
    {
        using var game = new HeadlessGame(folder: null);
        game.Start();
        Assert.True(game.AtMainScreen);
        Assert.Null(SaveData.Current.BaseDir);
        Assert.NotNull(SaveData.Current.CannotSaveReason);

        Assert.True(game.Hand.TapNamed("MenuButton"));
        game.WaitFor(() => GameQuery.Active<UIMenu>() is not null && GameQuery.Settled(), "the menu");
        Assert.Null(GameQuery.Named<Button>("NoSuchButton"));
    }

    [Fact]
    public void A_game_on_no_data_folder_saves_nothing_even_after_a_board_game_on_the_same_thread_had_a_folder()
    {
        // Created and disposed at once, so that only state left behind on this thread could hand
        // the next game a save folder.
        using (new BoardGame())
        {
        }

        using var game = new HeadlessGame(folder: null);
        game.Start();

        Assert.Null(SaveData.Current.BaseDir);
    }

    [Fact]
    public void A_game_booted_with_a_saved_slot_edits_that_slot_and_its_folder_goes_with_it()
    {
        var slots = "{\"m_StageDataList\":[" + EditorWorld.ClearableStage(1) + "],\"m_ReleasedStageDataIndexList\":[1,2]}";
        // Declared outside the using block because the directory is checked after the game's
        // disposal, which is what must delete it.
        string folder;
        using (var game = HeadlessGame.Booted(saves: new Dictionary<string, string> { [UserDataStore.EditStageDataKey] = slots }))
        {
            folder = game.Folder!.Path;
            Assert.Equal(Path.Combine(folder, "SaveData"), SaveData.Current.BaseDir);
            Assert.True(Game.Data!.Local!.Find<EditStageData>()!.IsExistEditStage(1));

            game.EditSlot(1);
            Assert.Equal(4, game.Editor!.InGame!.StageController!.Current!.InventoryObjects.Count);
        }

        Assert.False(Directory.Exists(folder));
    }
}
