using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;

namespace App.Editor;

/// <summary>
/// The player's edit slots: the stages saved from the editor (at most one per slot, in order of first saving) and the
/// slots unlocked so far. Every change is handed to the player data store, which writes it at once.
/// </summary>
public sealed class EditStageData : IMasterBinder, IJsonRecord<EditStageData>
{
    public const int MaxStage = 10;

    private List<StageData> m_StageDataList = [];
    private List<int> m_ReleasedStageDataIndexList = [];
    private readonly List<string> m_DamagedStages = [];

    public IReadOnlyList<StageData> StageDataList => m_StageDataList;

    public IReadOnlyList<int> ReleasedStageDataIndexList => m_ReleasedStageDataIndexList;

    /// <summary>Why each stored stage left out on reading was refused; empty when every stage read. Never written.</summary>
    public IReadOnlyList<string> DamagedStages => m_DamagedStages;

    /// <summary>The player has been told about the stages left out; they are not mentioned again.</summary>
    public void AcknowledgeDamagedStages() => m_DamagedStages.Clear();

    /// <summary>No stages yet; slots 1 and 2 unlocked.</summary>
    public static EditStageData CreateDefault() => new() { m_ReleasedStageDataIndexList = [1, 2] };

    /// <summary>Captures the board under the root into the slot, replacing the slot's stage in place if it has one.</summary>
    public StageData SaveEditStage(int index, Transform objectRoot)
    {
        var stage = new StageData(index, objectRoot);
        var at = IndexOf(index);
        if (at >= 0)
        {
            m_StageDataList[at] = stage;
        }
        else
        {
            m_StageDataList.Add(stage);
        }

        Store();
        return stage;
    }

    public StageData? GetStageData(int index)
    {
        var at = IndexOf(index);
        return at >= 0 ? m_StageDataList[at] : null;
    }

    public bool IsExistEditStage(int index) => IndexOf(index) >= 0;

    public bool IsReleaseEditStage(int index) => m_ReleasedStageDataIndexList.Contains(index);

    public void DeleteEditStage(int index)
    {
        var at = IndexOf(index);
        if (at >= 0)
        {
            m_StageDataList.RemoveAt(at);
        }

        Store();
    }

    /// <summary>The slots the list shows: the unlocked ones and the next one to unlock, never more than ten.</summary>
    public int GetMaxEditListCount() => Math.Min(m_ReleasedStageDataIndexList.Count + 1, MaxStage);

    public void ExpandEditStage(int index)
    {
        if (!m_ReleasedStageDataIndexList.Contains(index))
        {
            m_ReleasedStageDataIndexList.Add(index);
        }

        Store();
    }

    public void Bind(IMasterDataHandler master)
    {
    }

    /// <summary>The first stage-object row with the id, or null.</summary>
    public static StageObjectMasterData? GetObjectMasterData(int id) => DataAccess.Master?.Find<StageObjectMasterData>(id);

    /// <summary>
    /// Builds a record's object under the parent at the recorded pose, which becomes its initial and layout pose. An id
    /// the master does not know, or a kind whose template is missing, is skipped with a warning and gives null.
    /// </summary>
    public static GameObject? CreateStageObject(StageObjectData data, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(data);
        var master = GetObjectMasterData(data.Id);
        if (master is null)
        {
            Debug.LogWarning("[EditStageData] Object id " + data.Id + " is not in the stage-object master; skipped.");
            return null;
        }

        var go = Place(master.ResourcePath, data, parent);

        // The object recorded its initial and layout pose when it woke, before it was moved into place; without this
        // the first reset would send every fixed part and the goal to the template's own position.
        go?.GetComponent<StageObject>()?.Initialize();
        return go;
    }

    /// <summary>Builds the hint marker of a record's object under the parent at the recorded pose, or null when it has none.</summary>
    public static GameObject? CreateHintObject(StageObjectData data, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Place(StageObjectMasterData.GetHintResourcePath(data.Id), data, parent);
    }

    /// <summary>The stored text: {"m_StageDataList":[…],"m_ReleasedStageDataIndexList":[…]} with no white space.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(64 + (m_StageDataList.Count * 256));
        sb.Append("{\"m_StageDataList\":[");
        for (var n = 0; n < m_StageDataList.Count; n++)
        {
            if (n > 0)
            {
                sb.Append(',');
            }

            m_StageDataList[n].Write(sb);
        }

        sb.Append("],\"m_ReleasedStageDataIndexList\":[");
        for (var n = 0; n < m_ReleasedStageDataIndexList.Count; n++)
        {
            if (n > 0)
            {
                sb.Append(',');
            }

            StageText.AppendInt(sb, m_ReleasedStageDataIndexList[n]);
        }

        sb.Append("]}");
        return sb.ToString();
    }

    private static GameObject? Place(string path, StageObjectData data, Transform parent)
    {
        var template = Resources.Load<Template>(path);
        if (template is null)
        {
            Debug.LogWarning("[EditStageData] No template at \"" + path + "\" for object id " + data.Id + "; skipped.");
            return null;
        }

        var go = EngineObject.Instantiate(template, parent, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(new Vector3(data.Position, 0f), data.Rotation);
        return go;
    }

    private int IndexOf(int index) => m_StageDataList.FindIndex(s => s.Index == index);

    private void Store()
    {
        var local = DataAccess.Local;
        if (local is null)
        {
            Debug.LogWarning("[EditStageData] No data store is running; the change stays in memory only.");
            return;
        }

        local.Update(this);
    }

    public void WriteJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteRawValue(ToJson(), skipInputValidation: true);
    }

    public static EditStageData ReadJson(ref Utf8JsonReader reader)
    {
        JsonCells.Expect(ref reader, JsonTokenType.StartObject, "the edit stages");
        var data = new EditStageData();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            JsonCells.RequireTextName(ref reader);
            if (reader.ValueTextEquals("m_StageDataList"u8))
            {
                data.m_StageDataList = ReadStages(ref reader, data.m_DamagedStages);
            }
            else if (reader.ValueTextEquals("m_ReleasedStageDataIndexList"u8))
            {
                data.m_ReleasedStageDataIndexList = JsonCells.ReadIntList(ref reader);
            }
            else
            {
                JsonCells.SkipMember(ref reader);
            }
        }

        return data;
    }

    // One damaged stage must not cost the player the other slots: it is left out (its slot opens empty) and noted,
    // so the store keeps a copy of the text before it writes the rest back. A slot stored twice keeps its first.
    private static List<StageData> ReadStages(ref Utf8JsonReader reader, List<string> damaged)
    {
        reader.Read();
        JsonCells.Expect(ref reader, JsonTokenType.StartArray, "\"m_StageDataList\"");
        var list = new List<StageData>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var stage = StageData.Read(ref reader, out var reason);
            if (stage is null && reason is not null && reason.StartsWith(JsonCells.BadTextReason, StringComparison.Ordinal))
            {
                // Text that is no text is damage to the file itself, not to one stage: nothing in it can be trusted.
                throw new JsonException("a stored stage is not a stage: " + reason);
            }

            if (stage is null)
            {
                damaged.Add(reason ?? "it is not a stage");
            }
            else if (stage.Index is < 1 or > MaxStage)
            {
                damaged.Add("its slot " + stage.Index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not one of 1 to " + MaxStage.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else if (list.Exists(s => s.Index == stage.Index))
            {
                damaged.Add("slot " + stage.Index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is stored twice");
            }
            else
            {
                list.Add(stage);
            }
        }

        return list;
    }
}
