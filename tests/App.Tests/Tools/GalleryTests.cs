using Engine;
using Engine.Physics;
using Engine.UI;
using Plinkora.Tools.Gallery;

namespace App.Tests.Tools;

/// <summary>
/// The toolkit gallery as its window shows it, booted headless and stepped: each page opened by its tab, the
/// world half dropping bodies, and the panel demo's cards answering taps. Its data store saves as the game's does,
/// so it runs on the data environment's private folder.
/// </summary>
public sealed class GalleryTests
{
    private static readonly string[] s_Pages = ["Widgets", "Sound", "Panels", "Friends"];

    [Fact]
    public void Every_page_opens_by_its_tab_and_runs_with_a_quiet_log_while_bodies_fall()
    {
        using var data = new DataTestEnvironment();
        var hand = new Hand(data.Host);
        GalleryScene.Build(data.Host.Runtime);
        data.Host.Step(30);

        foreach (var page in s_Pages)
        {
            hand.Tap(GameQuery.Named<Button>(page + "Tab")!);
            data.Host.Step(60);
            var shown = s_Pages.Where(p => GameQuery.FindAll<RectTransform>().Single(r => r.GameObject.Name == p + "Page").GameObject.ActiveSelf).ToList();
            Assert.Equal([page], shown);
        }

        // The characters page fills its grid once the tables have loaded: one cell for each character row.
        var characters = Game.Data!.Master!.Get<CharacterMasterData>()!.Length;
        Assert.True(characters > 0);
        Assert.Equal(characters, GameQuery.FindAll<RectTransform>(shownOnly: true).Count(r => r.GameObject.Name.StartsWith("Character", StringComparison.Ordinal) && r.GameObject.Name != "Characters"));

        // Bodies drop every 1.1 s and the oldest go once nine are down.
        data.Host.Step(60 * 14);
        var bodies = GameQuery.FindAll<Rigidbody2D>().Count(b => b.GameObject.Name is "Ball" or "Crate");
        Assert.InRange(bodies, 9, 10);
        data.Log.AssertNothingAtWarningOrAbove();
    }

    [Fact]
    public void The_widgets_button_counts_taps_and_the_panel_cards_say_what_opened()
    {
        using var data = new DataTestEnvironment();
        var hand = new Hand(data.Host);
        GalleryScene.Build(data.Host.Runtime);
        data.Host.Step(30);

        var pop = GameQuery.Named<Button>("PopButton")!;
        hand.Tap(pop);
        hand.Tap(pop);
        Assert.Equal("Tap! ×2", pop.GetComponentInChildren<Text>()!.Value);

        hand.Tap(GameQuery.Named<Button>("PanelsTab")!);
        data.Host.Step(30);
        var status = GameQuery.Named<Text>("Status")!;
        Assert.True(hand.TapNamed("Panels"));
        data.Host.Step(60);
        Assert.Equal("Panel 1 opened.", status.Value);

        Assert.True(hand.TapNamed("Next"));
        data.Host.Step(60);
        Assert.Equal("Panel 2 opened.", status.Value);

        // The second card's back button is the one shown last; the first card is switched off behind it.
        Assert.True(hand.TryTap(GameQuery.FindAll<Button>(shownOnly: true).Last(b => b.GameObject.Name == "Back")));
        data.Host.Step(60);
        Assert.Equal("Panel 1 is in front again.", status.Value);
        data.Log.AssertNothingAtWarningOrAbove();
    }
}
