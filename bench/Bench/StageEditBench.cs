/*
 * Builds a save file holding a forty-object stage slot, boots the game's contents on a headless
 * host, opens the stage editor on that slot and times single host steps. The slot text is wrapped
 * into a save file and stored before the data boot and the editor scene need it. The timed method
 * is the same for both parameter values: what it measures depends on whether setup left the scene
 * editing or broadcast the play event.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Tessel.Contents;

namespace Bench;

/// <summary>
/// One frame of the stage editor with 40 objects placed (start, goal and 38 planks and boxes of both edit types, as
/// a slot restored from its stored text): idle editing, and editor play with every object dynamic.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageEditBench
{
    public const int ObjectCount = 40;

    private HeadlessHost? m_Host;
    private ContentsController? m_Controller;
    private DataStore? m_Store;
    private DataFolder? m_Folder;

    [Params(false, true)]
    public bool Playing { get; set; }

    /// <summary>A stored slot of 40 objects on a grid inside the layout area: start, goal, then planks and crates.</summary>
    public static string FortyObjects(int index)
    {
        var sb = new StringBuilder("{\"i\":").Append(index.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"ro\":[{\"i\":1001,\"t\":0,\"x\":-250,\"y\":500,\"a\":0},{\"i\":1002,\"t\":0,\"x\":250,\"y\":-450,\"a\":0}],\"lo\":[");
        var io = new StringBuilder();
        for (var n = 0; n < ObjectCount - 2; n++)
        {
            // Four columns 160 apart, rows going down by 85: n = 0 lands at (-240, 400) and the
            // last, n = 37, at (-80, -365).
            var x = -240 + (n % 4 * 160);
            var y = 400 - (n / 4 * 85);
            var record = "{\"i\":" + (n % 3 == 2 ? "4" : "1") + ",\"t\":" + (n % 2) + ",\"x\":" + x.ToString(CultureInfo.InvariantCulture) + ",\"y\":" + y.ToString(CultureInfo.InvariantCulture) + ",\"a\":0}";
            // Even n has t 0 and goes straight into "lo"; odd n has t 1 and waits in its own
            // builder, because "io" can only open once "lo" is closed. The 38 records split 19 and
            // 19.
            var into = n % 2 == 0 ? sb : io;
            // No comma before a first record: sb then still ends with '[' and io is empty.
            if (into.Length > 0 && into[^1] != '[')
            {
                into.Append(',');
            }

            into.Append(record);
        }

        return sb.Append("],\"io\":[").Append(io).Append("]}").ToString();
    }

    /// <summary>An edit-slot save file whose slot 1 holds <see cref="FortyObjects"/>.</summary>
    public static string FortyObjectSlotFile() => "{\"m_StageDataList\":[" + FortyObjects(1) + "],\"m_ReleasedStageDataIndexList\":[1,2]}";

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        m_Host.EnterMainThread();
        m_Folder = new DataFolder("plinkora-edit-bench").UseAsPersistentData();
        SoundSetup.Install();
        m_Folder.WriteSave(UserDataStore.EditStageDataKey, FortyObjectSlotFile());
        m_Store = DataBoot.Start(m_Host, 60).Store;
        SystemUI.Create();
        m_Controller = new GameObject("Contents").AddComponent<ContentsController>();
        m_Host.Await(m_Controller.Boot(new BootParam()));
        var scene = (StageEditScene)m_Host.Await(m_Controller.Root!.Append<StageEditScene>(new StageEditScene.Parameter(StageEditScene.EditType.Edit, 1)));
        m_Host.RunUntil(() => scene.Running, 120);
        m_Host.Step(60);
        // A stage restored only in part would give a figure for a lighter board, so setup fails
        // instead.
        var placed = scene.InGame!.StageController!.Current!.InventoryObjects.Count;
        if (placed != ObjectCount)
        {
            throw new InvalidOperationException("the bench board holds " + placed + " objects, not " + ObjectCount);
        }

        if (Playing)
        {
            scene.InGame.EventCall.Broadcast(App.Play.Flow.InGame.Event.Play);
            m_Host.Step(30);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The shutdown is awaited through the host, so it has to come before the host is disposed.
        if (m_Controller)
        {
            m_Host!.Await(m_Controller!.Shutdown());
        }

        m_Store?.Dispose();
        Tessel.Audio.SoundManager.Release();
        m_Host?.Dispose();
        m_Folder?.Dispose();
    }

    [Benchmark]
    public void EditorFrame() => m_Host!.Step();
}
