/*
 * Drives the code panel through its buttons in a PlayersWorld, watching the browser's Play event,
 * the dialog and the user file, and plays one decoded stage to its end in a StageProof. Codes are
 * built from published stages in the booted master data, so Published and BadCode can be called
 * only once a world or proof exists.
 */
using System.Globalization;

namespace App.Tests.Published;

/// <summary>
/// "Play a code" in the browser: a good code is played once as a published stage that records nothing; a damaged or
/// foreign one is refused with a message in the player's language and changes nothing.
/// </summary>
public sealed class StageCodePanelTests
{
    /// <summary>The pasted text for each kind of bad code, made from a real code where it needs one.</summary>
    private static string BadCode(string kind)
    {
        // Stage 1 is the source of the codes that are cut, altered or rebuilt below.
        var good = StageCode.Encode(Published(1));

        // Cut at a length that still reads as the code alphabet, so what is caught is the missing end.
        var cut = good.Length - 6;
        // The body after the prefix must not be one character over a multiple of four, a length
        // Base64-style text cannot have. A body of 41 becomes 40, and one step is enough.
        while ((cut - StageCode.Prefix.Length) % 4 == 1)
        {
            cut--;
        }

        // The changed character is 'B' where an 'A' stood and 'A' otherwise, so it always differs.
        // The last two kinds alter the stage's JSON and encode it again, so the code itself is
        // well formed and only the stage inside it is unacceptable.
        return kind switch
        {
            "truncated" => good[..cut],
            "one character changed" => good[..20] + (good[20] == 'A' ? 'B' : 'A') + good[21..],
            "empty" => string.Empty,
            "100 KB" => "PLK1-" + new string('A', 100 * 1024),
            "a web address" => "https://example.org/some-stage",
            "unknown kind" => StageCode.Encode(StageData.FromJson(Published(1).ToJson().Replace("{\"i\":2,", "{\"i\":99,", StringComparison.Ordinal))!),
            "off the board" => StageCode.Encode(StageData.FromJson(Published(1).ToJson().Replace("\"x\":120,", "\"x\":900,", StringComparison.Ordinal))!),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    [Theory]
    [InlineData("truncated", "OUTGAME_STAGECODE_ERROR_DAMAGED")]
    [InlineData("one character changed", "OUTGAME_STAGECODE_ERROR_DAMAGED")]
    [InlineData("empty", "OUTGAME_STAGECODE_ERROR_EMPTY")]
    [InlineData("100 KB", "OUTGAME_STAGECODE_ERROR_TOO_LONG")]
    [InlineData("a web address", "OUTGAME_STAGECODE_ERROR_NOT_A_CODE")]
    [InlineData("unknown kind", "OUTGAME_STAGECODE_ERROR_NOT_PLAYABLE")]
    [InlineData("off the board", "OUTGAME_STAGECODE_ERROR_NOT_PLAYABLE")]
    public void A_damaged_or_foreign_code_is_refused_with_its_message_and_changes_nothing(string kind, string key)
    {
        // German is set so that a message taken from another language would fail the comparison
        // below.
        using var world = new PlayersWorld(LanguageType.German);
        var code = BadCode(kind);
        var panel = OpenPanel(world);
        var asked = 0;
        world.EventCall.Subscribe<EveryoneStageMasterData>(UIEveryoneStageSelectItem.Event.Play, _ => asked++);
        // Read after the panel is open, so a later difference can come only from pasting and
        // pressing play.
        var before = File.ReadAllText(Path.Combine(world.Data.DataDir, world.Data.UserFile));

        world.Host.Input.Clipboard = code;
        world.Press(panel.PasteButton!);
        world.Press(panel.PlayButton!);

        var dialog = Assert.IsType<UIDialog>(world.Dialog);
        Assert.Equal(TextMasterData.Get(key, LanguageType.German), dialog.MessageText!.Value);
        Assert.Equal(TextMasterData.Get("OUTGAME_STAGECODE_ERROR_TITLE", LanguageType.German), dialog.TitleText!.Value);
        // The Play event must not have fired, and the same panel must still be open, so the player
        // keeps their place.
        Assert.Equal(0, asked);
        Assert.Same(panel, world.Top<UIEveryoneStageCode>());
        Assert.Equal(before, File.ReadAllText(Path.Combine(world.Data.DataDir, world.Data.UserFile)));

        // The dialog's button dismisses it and the code can be tried again.
        world.Press(dialog.YesButton!);
        Assert.Null(world.Dialog);
    }

    [Fact]
    public void A_good_code_closes_the_panel_and_asks_the_scene_to_play_it_as_a_one_off_stage()
    {
        using var world = new PlayersWorld();
        var stage = Published(7);
        var panel = OpenPanel(world);
        EveryoneStageMasterData? asked = null;
        world.EventCall.Subscribe<EveryoneStageMasterData>(UIEveryoneStageSelectItem.Event.Play, r => asked = r);

        // The blanks and line break around the code stand for what a copied text may carry along;
        // the code must still be accepted.
        panel.CodeInput!.Text = "  " + StageCode.Encode(stage) + "\n";
        world.Press(panel.PlayButton!);

        Assert.NotNull(asked);
        // The stage arrives under the one-off id instead of the id it was encoded from, while its
        // layout must come through unchanged, which the JSON comparison checks.
        Assert.Equal(UIEveryoneStageCode.OneOffStageId, asked!.Id);
        Assert.Equal(stage.ToJson(), asked.StageData!.ToJson());
        Assert.Equal(TextMasterData.Get("OUTGAME_STAGECODE_STAGE_TITLE"), asked.Title);
        Assert.Null(world.Dialog);
        // One entry is left on the stack: the panel has closed itself and the browser beneath it
        // remains.
        Assert.Equal(1, world.Stack.Count);
        Assert.IsType<UIEveryoneStageSelect>(world.Top<UIEveryoneStageSelect>());
    }

    [Fact]
    public void A_stage_played_from_a_code_clears_without_leaving_a_mark_on_the_player()
    {
        using var proof = new StageProof();
        var stage = Published(3);
        // The stage goes through JSON, so the row gets a StageData of its own and not the object
        // held by the master data.
        var row = UIEveryoneStageCode.CreateOneOffRow(StageData.FromJson(stage.ToJson())!);
        proof.Open(row);
        for (var i = 0; i < stage.InventoryObjectList.Count; i++)
        {
            Assert.True(proof.Place(i, stage.InventoryObjectList[i].Position, stage.InventoryObjectList[i].Angle));
        }

        Assert.True(proof.PlayUntilClear() > 0);
        // The user data is read only after the result state is reached, since checking at the
        // moment of clearing could miss a mark made afterwards.
        Assert.True(proof.Host.RunUntil(() => proof.Play!.CurrentState is InGameStateResult, 120));

        var user = Game.Data!.Local!.Find<UserData>()!;
        Assert.Empty(user.ClearedEveryoneStageIdList);
        Assert.Equal(0, user.ClearEveryoneStageCount);
    }

    private static StageData Published(int id) =>
        Game.Data!.Master!.Find<EveryoneStageMasterData>(id)!.StageData ?? throw new InvalidOperationException("no stage " + id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Goes through the browser's own button, so the panel lies on top of the browser as it does
    /// for a player.
    /// </summary>
    private static UIEveryoneStageCode OpenPanel(PlayersWorld world)
    {
        world.Open<UIEveryoneStageSelect>(UIEveryoneStageSelect.AssetPath, new UIEveryoneStageSelect.Param());
        world.Press(world.Top<UIEveryoneStageSelect>().CodeButton!);
        return world.Top<UIEveryoneStageCode>();
    }
}
