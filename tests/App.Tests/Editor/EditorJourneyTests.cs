using System.Numerics;
using Engine;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;

namespace App.Tests.Editor;

/// <summary>The whole road of a player-made stage, through the booted game as a player walks it.</summary>
public sealed class EditorJourneyTests : IDisposable
{
    // A stage the service will publish: the character falls past the goal by itself, and the plank to place, turned
    // down to the right, sends it onto the fixed plank that rolls it in.
    private static readonly Vector2 s_Start = new(-1.5f, 2f);
    private static readonly Vector2 s_Goal = new(2.3f, -3.2f);
    private static readonly Vector2 s_FixedPlank = new(1f, -2.6f);
    private const int FixedPlankTurn = -20;
    private static readonly Vector2 s_PlankToPlace = new(-1f, 0f);
    private const int PlankToPlaceTurn = -30;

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

    /// <summary>Turns the piece just laid with the desktop's keys, one 5-degree step a press.</summary>
    private void Turn(int degrees)
    {
        // The ring takes keys once it has come up around the piece.
        m_World.Settle();
        for (var i = 0; i < Math.Abs(degrees) / UISelectedStageObject.KeyTurnDegrees; i++)
        {
            Host.PressKey(degrees > 0 ? Key.Q : Key.E);
        }
    }

    private const string ModeratorToken = "journey-moderator";

    private string ServiceData => Path.Combine(m_ReceiverDir, "service");

    // The stage service as a studio runs it, its own process on an embedded database; the game's settings point at it.
    private (Process Process, Uri Address) StartService()
    {
        var process = Process.Start(ServiceStart("serve", "--port", "0", "--data", ServiceData, "--stage-form", "stage-form", "--support-form", "support-form", "--doctor-trials", "5", "--shipped-table", "none"))
            ?? throw new InvalidOperationException("the stage service did not start");
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the stage service said nothing: " + process.StandardError.ReadToEnd());
        Assert.StartsWith("Serving on http://127.0.0.1:", line, StringComparison.Ordinal);
        // Its log is read on, so a full pipe never stalls it.
        _ = Task.Run(() => process.StandardOutput.ReadToEnd());
        var address = new Uri(line.Split(' ')[2]);
        File.WriteAllText(
            Path.Combine(Resources.ContentRoot, "Settings", "NetworkSettings.json"),
            "{\"FormHost\":\"" + address + "\",\"StageFormId\":\"stage-form\",\"SupportFormId\":\"support-form\",\"ApiHost\":\"" + address + "api/\"}");
        return (process, address);
    }

    private static ProcessStartInfo ServiceStart(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["PLINKORA_MODERATOR_TOKEN"] = ModeratorToken;
        start.Environment["PLINKORA_DATABASE"] = string.Empty;
        return start;
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
    }

    // What a moderator's page asks and posts, with the token.
    private static string Moderate(HttpClient client, HttpMethod method, string path)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ModeratorToken);
        using var answer = client.Send(request);
        Assert.True((int)answer.StatusCode is 200 or 302, path + " answered " + (int)answer.StatusCode);
        return answer.Headers.Location?.ToString() ?? new StreamReader(answer.Content.ReadAsStream()).ReadToEnd();
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_new_slot_is_built_cleared_saved_played_from_the_list_cleared_and_published()
    {
        Directory.CreateDirectory(m_ReceiverDir);
        var (service, address) = StartService();
        using (service)
        {
            try
            {
                Journey(service, address);
            }
            finally
            {
                Stop(service);
            }
        }
    }

    private void Journey(Process service, Uri address)
    {
        m_World.Start();
        m_World.User.SaveLanguage(LanguageType.English);
        m_World.Tap(GameQuery.Single<UIOutGame>().StageEditButton!);
        m_World.Settle();
        Assert.False(List.Items[0].IsExistStage);

        // Build: a start, the goal below and to the right, a fixed plank and one the player will have to place.
        m_World.Tap(List.Items[0].EditButton!);
        WaitForEditor();
        PlaceInEditor(StageObjectMasterData.StartId, s_Start);
        PlaceInEditor(StageObjectMasterData.GoalId, s_Goal);
        var toPlace = PlaceInEditor(EditorWorld.PlankId, s_PlankToPlace);
        Turn(PlankToPlaceTurn);
        Host.Tap(BootedEditor.ScreenOf(toPlace.Position));
        Host.Step();
        m_World.Tap(Editor!.LayoutButton!.SetInventoryButton!);
        var fixedPlank = PlaceInEditor(EditorWorld.PlankId, s_FixedPlank);
        Turn(FixedPlankTurn);
        Assert.Equal((330, 340), (StageObject.SnapDegrees(toPlace.Transform.EulerZ), StageObject.SnapDegrees(fixedPlank.Transform.EulerZ)));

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
            "{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-150,\"y\":200,\"a\":0},{\"i\":1002,\"t\":0,\"x\":230,\"y\":-320,\"a\":0}]," +
            "\"lo\":[{\"i\":1,\"t\":0,\"x\":100,\"y\":-260,\"a\":340}],\"io\":[{\"i\":1,\"t\":1,\"x\":-100,\"y\":0,\"a\":330}]}",
            saved.ToJson());
        Assert.True(List.Items[0].IsExistStage);
        Assert.True(List.Items[0].PlayButton!.Button.Interactable);

        // Play it from the list: the plank to place waits in the strip; laid and turned as in the editor, it clears.
        m_World.Tap(List.Items[0].PlayButton!.Button);
        m_World.WaitForInGame();
        Assert.Equal(App.Play.Flow.InGame.StageType.Edit, Game.InGame!.Type);
        var main = Game.InGame.UI!.Stack.GetActive<UIInGame>().Single();
        var waiting = Assert.Single(main.Inventory!.Items);
        Host.Drag(Hand.Centre(waiting), BootedEditor.FingerFor(s_PlankToPlace));
        Host.Step(2);
        Turn(PlankToPlaceTurn);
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

        // Publish it: a name first, then the title, to the stage service; a moderator approves it, the browser
        // fetches it, and the authors' export makes a row that loads.
        m_World.Tap(List.Items[0].ApplyButton!.Button);
        m_World.Settle();
        var create = m_World.OutGameStack.GetActive<UIUserCreate>().Single();
        create.UserName!.Text = "みどり";
        m_World.Tap(create.SaveButton!);
        m_World.Settle();
        var apply = m_World.OutGameStack.GetActive<UIStageEditApplyDialog>().Single();
        apply.TitleInputField!.Text = "落ちるだけ 🍎";
        m_World.Tap(apply.ApplyButton!);
        var sender = (SendEditStage)Game.SendEditStage!;
        Assert.True(NetWorld.Pump(Host, () => !sender.IsSending), "the submission was never answered");
        Assert.True(m_World.Data.Log.Contains(LogSeverity.Info, "EditStage request success."), m_World.Problems());

        using var moderator = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = address };
        using (var pending = JsonDocument.Parse(Moderate(moderator, HttpMethod.Get, "moderate/api/pending")))
        {
            var submitted = Assert.Single(pending.RootElement.EnumerateArray());
            Assert.Equal(("みどり", "落ちるだけ 🍎"), (submitted.GetProperty("userName").GetString(), submitted.GetProperty("title").GetString()));
            var id = submitted.GetProperty("id").GetInt64();
            var answer = Moderate(moderator, HttpMethod.Post, "moderate/submissions/" + id + "/approve");
            Assert.Contains("approved=" + id, answer, StringComparison.Ordinal);
        }

        // The published stage comes to the game over the API: the browser lists it beside the bundled ones.
        Assert.True(Host.RunUntil(() => Game.SystemUI!.Stack.GetActive<UIDialog>().Any(), 240), "no thanks for the submission" + m_World.Problems());
        m_World.Settle();
        m_World.Tap(Game.SystemUI!.Stack.GetActive<UIDialog>().Last().YesButton!);
        m_World.Settle();
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.All;
        m_World.Tap(List.CloseButton!);
        m_World.Settle();
        m_World.Tap(GameQuery.Single<UIOutGame>().EveryoneStageButton!);
        Assert.True(
            NetWorld.Pump(Host, () => GameQuery.FindAll<UIEveryoneStageSelectItem>().Any(i => i.GameObject.ActiveInHierarchy && i.Data!.MasterData.Title == "落ちるだけ 🍎")),
            "the approved stage never showed in the browser" + m_World.Problems());

        Stop(service);
        var table = Path.Combine(m_ReceiverDir, "EveryoneStageMaster.json");
        using (var export = Process.Start(ServiceStart("export", "--data", ServiceData, "--out", table))!)
        {
            var said = export.StandardError.ReadToEnd() + export.StandardOutput.ReadToEnd();
            export.WaitForExit();
            Assert.True(export.ExitCode == 0, said);
        }

        var exported = File.ReadAllText(table);

        m_World.Quit();
        m_World.Data.Shutdown();
        m_World.Data.UseTables(new Dictionary<string, string?> { ["EveryoneStageMaster"] = exported });
        var row = Assert.Single(m_World.Data.Boot().Master!.Get<EveryoneStageMasterData>()!);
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
