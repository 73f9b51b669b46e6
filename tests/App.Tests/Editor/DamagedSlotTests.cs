/*
 * A stage file with one bad record must cost the player only that record. The test plants a file
 * holding a good slot 2 and one damaged entry, boots, and checks what was kept, backed up, logged
 * and written back. A second boot then proves that the repaired file is accepted as it stands.
 */
using Engine;

namespace App.Tests.Editor;

public sealed class DamagedSlotTests : IDisposable
{
    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    private string[] Backups() =>
        Directory.GetFiles(Path.GetDirectoryName(m_Env.EditFile)!, Path.GetFileName(m_Env.EditFile) + ".damaged-*");

    /// <summary>
    /// The cases cover a wrong field type, a fractional coordinate, a record that is no object, a
    /// slot above 10 and a repeated slot.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":1,\"ro\":\"start\",\"lo\":[],\"io\":[]}", "\"ro\" is ")]
    [InlineData("{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":1.5,\"y\":0,\"a\":0}],\"lo\":[],\"io\":[]}", "not a 32-bit integer")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"i\":11,\"ro\":[],\"lo\":[],\"io\":[]}", "slot 11 is not one of 1 to 10")]
    [InlineData("{\"i\":2,\"ro\":[],\"lo\":[],\"io\":[]}", "slot 2 is stored twice")]
    public void A_damaged_stage_opens_its_slot_empty_keeps_the_others_and_a_backup(string damaged, string reason)
    {
        var good = EditorWorld.ClearableStage(2);
        // The good record comes first, so in the repeated-slot case the earlier one is kept.
        var text = "{\"m_StageDataList\":[" + good + "," + damaged + "],\"m_ReleasedStageDataIndexList\":[1,2,3]}";
        Directory.CreateDirectory(Path.GetDirectoryName(m_Env.EditFile)!);
        File.WriteAllText(m_Env.EditFile, text);

        m_Env.Boot();

        var edit = m_Env.Edit;
        Assert.False(edit.IsExistEditStage(1));
        Assert.Equal(good, edit.GetStageData(2)!.ToJson());
        Assert.Equal([1, 2, 3], edit.ReleasedStageDataIndexList);
        // The backup must hold the text exactly as planted, damaged record included.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Backups())));
        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "its slot opens empty"), string.Join("\n", m_Env.Log.Lines));
        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, reason), string.Join("\n", m_Env.Log.Lines));

        // The rest is written back and reads cleanly next time, with no second backup.
        Assert.Equal(edit.ToJson(), File.ReadAllText(m_Env.EditFile).TrimEnd('\n'));
        m_Env.Shutdown();
        m_Env.Boot();
        Assert.Single(Backups());
        Assert.Equal(good, m_Env.Edit.GetStageData(2)!.ToJson());
    }
}
