using System.Numerics;
using Engine;
using Microsoft.AspNetCore.Builder;
using Plinkora.Tools.FormReceiver;

namespace App.Tests.Editor;

/// <summary>The whole road of a player-made stage, through the booted game as a player walks it.</summary>
[Collection(SaveFolderCollection.Name)]
public sealed class EditorJourneyTests : IDisposable
{
    private static readonly Vector2 s_Start = new(0f, 2f);
    private static readonly Vector2 s_Goal = new(0f, -1f);
    private static readonly Vector2 s_FixedPlank = new(-2f, -3f);
    private static readonly Vector2 s_PlankToPlace = new(2f, -3f);

    private readonly GameWorld m_World = new(testStages: false);
    private readonly string m_ReceiverDir = Path.Combine(Path.GetTempPath(), "plinkora-editor-journey", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        m_World.Dispose();
        try
        {
            Directory.Delete(m_ReceiverDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private Engine.Headless.HeadlessHost Host => m_World.Host;

    private StageEditScene? Editor => m_World.Boot?.Get<StageEditScene>(false);

    private UIStageEditSelect List => m_World.OutGameStack.GetActive<UIStageEditSelect>().Single();

    private void WaitForEditor() =>
        Assert.True(Host.RunUntil(() => Editor is { Running: true } && Game.InGame?.UI?.Stack is { HasProcess: false }, 600), "the editor never opened" + m_World.Problems());

    private StageObject PlaceInEditor(int id, Vector2 world) => BootedEditor.Place(Host, id, world);

    private static (WebApplication App, Uri Address) StartReceiver(SubmissionStore store)
    {
        var app = Receiver.Build(new ReceiverOptions { Port = 0, StageFormId = "stage-form", SupportFormId = "support-form" }, store, log: _ => { });
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        return (app, Receiver.Address(app));
    }

    private static void Stop(WebApplication app) => Task.Run(async () =>
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }).GetAwaiter().GetResult();

    [Fact]
    [Trait("Category", "Slow")]
    public void A_new_slot_is_built_cleared_saved_played_from_the_list_cleared_and_published()
    {
        m_World.Start();
        m_World.User.SaveLanguage(LanguageType.English);
        m_World.Tap(GameWorld.Find<UIOutGame>().StageEditButton!);
        m_World.Settle();
        Assert.False(List.Items[0].IsExistStage);

        // Build: start above goal, a fixed plank and one the player will have to place.
        m_World.Tap(List.Items[0].EditButton!);
        WaitForEditor();
        PlaceInEditor(StageObjectMasterData.StartId, s_Start);
        PlaceInEditor(StageObjectMasterData.GoalId, s_Goal);
        PlaceInEditor(EditorWorld.PlankId, s_FixedPlank);
        var toPlace = PlaceInEditor(EditorWorld.PlankId, s_PlankToPlace);
        Host.Tap(BootedEditor.ScreenOf(toPlace.Position));
        Host.Step();
        m_World.Tap(Editor!.LayoutButton!.SetInventoryButton!);

        // Prove it: play to the clear, then save.
        var screen = Game.InGame!.UI!.Stack.GetActive<UIStageEdit>().Single();
        m_World.Tap(screen.PlayButton!);
        Assert.True(Host.RunUntil(() => Game.InGame?.UI?.Stack.GetActive<UIStageEditResult>().Any() == true, 600), "the stage was never cleared in the editor");
        m_World.Settle();
        m_World.Tap(Game.InGame!.UI!.Stack.GetActive<UIStageEditResult>().Single().SaveButton!);
        m_World.WaitForOutGame();
        m_World.Settle();

        var saved = Game.Data!.Local!.Find<EditStageData>()!.GetStageData(1)!;
        Assert.Equal(
            "{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":200,\"a\":0},{\"i\":1002,\"t\":0,\"x\":0,\"y\":-100,\"a\":0}]," +
            "\"lo\":[{\"i\":1,\"t\":0,\"x\":-200,\"y\":-300,\"a\":0}],\"io\":[{\"i\":1,\"t\":1,\"x\":200,\"y\":-300,\"a\":0}]}",
            saved.ToJson());
        Assert.True(List.Items[0].IsExistStage);
        Assert.True(List.Items[0].PlayButton!.Button.Interactable);

        // Play it from the list: the plank to place waits in the strip; laid at its hint it does not block the fall.
        m_World.Tap(List.Items[0].PlayButton!.Button);
        m_World.WaitForInGame();
        Assert.Equal(App.Play.Flow.InGame.StageType.Edit, Game.InGame!.Type);
        var main = Game.InGame.UI!.Stack.GetActive<UIInGame>().Single();
        var waiting = Assert.Single(main.Inventory!.Items);
        Host.Drag(ScreensWorld.Centre(waiting), BootedEditor.FingerFor(s_PlankToPlace));
        Host.Step(2);
        m_World.Tap(main.PlayButton!);
        Assert.True(Host.RunUntil(() => Game.InGame?.UI?.Stack.GetActive<UIInGameResult>().Any() == true, 600), "the saved stage was never cleared" + m_World.Problems());
        m_World.Settle();
        // The result names the slot, as the title bar did, not an official stage of the same number.
        var cleared = Game.InGame!.UI!.Stack.GetActive<UIInGameResult>().Single();
        Assert.Equal(("My Stage 1", "My Stage 1"), (cleared.HeaderText!.Value, main.HeaderText!.Value));
        m_World.Tap(cleared.BackButton!);
        m_World.WaitForOutGame();
        m_World.Settle();
        Assert.True(List.Items[0].IsExistStage);

        // Publish it: a name first, then the title, to a real receiver; the authors' export makes a row that loads.
        Directory.CreateDirectory(m_ReceiverDir);
        var storePath = Path.Combine(m_ReceiverDir, "submissions.jsonl");
        List<Submission> stored;
        using (var store = new SubmissionStore(storePath))
        {
            var (app, address) = StartReceiver(store);
            try
            {
                var sender = (Game.SendEditStage as SendEditStage) ?? SendEditStage.Create();
                sender.Configure(new NetworkSettings(address, "stage-form", "support-form", address));
                m_World.Tap(List.Items[0].ApplyButton!.Button);
                m_World.Settle();
                var create = m_World.OutGameStack.GetActive<UIUserCreate>().Single();
                create.UserName!.Text = "みどり";
                m_World.Tap(create.SaveButton!);
                m_World.Settle();
                var apply = m_World.OutGameStack.GetActive<UIStageEditApplyDialog>().Single();
                apply.TitleInputField!.Text = "落ちるだけ 🍎";
                m_World.Tap(apply.ApplyButton!);
                Assert.True(NetWorld.Pump(Host, () => SubmissionStore.Read(storePath, _ => { }).Count == 1 && !sender.IsSending), "the submission never arrived");
            }
            finally
            {
                Stop(app);
            }

            stored = SubmissionStore.Read(storePath, w => Assert.Fail(w));
        }

        Assert.True(m_World.Data.Log.Contains(LogSeverity.Info, "EditStage request success."), m_World.Problems());
        var kinds = StageExport.ReadKinds(Path.Combine(Resources.ContentRoot, "Data", "StageObjectMaster.json"));
        var export = StageExport.Run(stored, null, kinds.Contains);
        Assert.Empty(export.Skipped);

        m_World.Quit();
        m_World.Data.Shutdown();
        m_World.Data.UseTables(new Dictionary<string, string?> { ["EveryoneStageMaster"] = export.Json });
        var row = m_World.Data.Boot().Master!.Find<EveryoneStageMasterData>(1)!;
        Assert.Equal(("みどり", "落ちるだけ 🍎", saved.ToJson()), (row.UserName, row.Title, row.StageData!.ToJson()));

        // The published tables live in a folder of their own; the boards come along to build the row's stage.
        var boards = Path.Combine(AppContext.BaseDirectory, "Resources", "InGame");
        foreach (var file in Directory.GetFiles(boards, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Resources.ContentRoot, "InGame", Path.GetRelativePath(boards, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        var board = Stage.Create(new GameObject("Published").Transform, row.StageData);
        Assert.Single(board.InventoryObjects);
        Assert.Single(board.HintObjects);
        Assert.Equal(1, board.LayoutObjectsRoot.ChildCount);
    }
}
