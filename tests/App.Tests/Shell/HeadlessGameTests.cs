using Engine.UI;

namespace App.Tests.Shell;

/// <summary>
/// The shared harness's booted game, as the benchmarks, the stage doctor and the crash child use it: on a data
/// folder of its own or on none, driven by name through its screens. It points the save store at its folder, so it
/// claims the save folder as the data environment does.
/// </summary>
[Collection(App.Tests.Data.SaveFolderCollection.Name)]
public sealed class HeadlessGameTests
{
    [Fact]
    public void On_no_data_folder_the_game_reaches_its_main_screen_saves_nothing_and_opens_the_menu_by_the_button_name()
    {
        using var claim = App.Tests.Data.SaveFolderCollection.Enter();
        try
        {
            using var game = new HeadlessGame(folder: null).Start();
            Assert.True(game.AtMainScreen);
            Assert.Null(SaveData.BaseDir);

            Assert.True(game.Hand.TapNamed("MenuButton"));
            game.WaitFor(() => GameQuery.Active<UIMenu>() is not null && GameQuery.Settled(), "the menu");
            Assert.Null(GameQuery.Named<Button>("NoSuchButton"));
        }
        finally
        {
            SaveData.Release();
        }
    }

    [Fact]
    public void A_game_booted_with_a_saved_slot_edits_that_slot_and_its_folder_goes_with_it()
    {
        using var claim = App.Tests.Data.SaveFolderCollection.Enter();
        string folder;
        try
        {
            var slots = "{\"m_StageDataList\":[" + EditorWorld.ClearableStage(1) + "],\"m_ReleasedStageDataIndexList\":[1,2]}";
            using (var game = HeadlessGame.Booted(saves: new Dictionary<string, string> { [UserDataStore.EditStageDataKey] = slots }))
            {
                folder = game.Folder!.Path;
                Assert.Equal(Path.Combine(folder, "SaveData"), SaveData.BaseDir);
                Assert.True(Game.Data!.Local!.Find<EditStageData>()!.IsExistEditStage(1));

                game.EditSlot(1);
                Assert.Equal(4, game.Editor!.InGame!.StageController!.Current!.InventoryObjects.Count);
            }

            Assert.False(Directory.Exists(folder));
        }
        finally
        {
            SaveData.Release();
        }
    }
}
