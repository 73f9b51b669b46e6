using System.Text.Json;
using Engine;

namespace App.Data;

/// <summary>
/// Everything the player owns and has done: profile, progress, skips, characters, cleared published stages,
/// volumes and language. It also carries the rules that change them; every change is written at once.
/// </summary>
public sealed class UserData : IMasterBinder, IJsonRecord<UserData>
{
    // Screen state shared for one run and never stored: it lives as long as the running game, so each start (and
    // each game a test or tool runs beside others) begins with the defaults.
    private static readonly RuntimeLocal<RunState> s_Run = new(static () => new RunState());

    public static float StageSelectScrollPosition
    {
        get => s_Run.Value.StageSelectScrollPosition;
        set => s_Run.Value.StageSelectScrollPosition = value;
    }

    public static float EveryoneStageSelectScrollPosition
    {
        get => s_Run.Value.EveryoneStageSelectScrollPosition;
        set => s_Run.Value.EveryoneStageSelectScrollPosition = value;
    }

    public static EveryoneStageTab CurrentOpenEveryoneStageTab
    {
        get => s_Run.Value.CurrentOpenEveryoneStageTab;
        set => s_Run.Value.CurrentOpenEveryoneStageTab = value;
    }

    public static bool EveryoneStageSelectIsDescending
    {
        get => s_Run.Value.EveryoneStageSelectIsDescending;
        set => s_Run.Value.EveryoneStageSelectIsDescending = value;
    }

    public static int InterstitialCount
    {
        get => s_Run.Value.InterstitialCount;
        set => s_Run.Value.InterstitialCount = value;
    }

    private string m_UserName = string.Empty;
    private string m_UserId = string.Empty;
    private bool m_IsReviewed;
    private bool m_IsOpenNewsEveryoneStage;
    private int m_CharacterId;
    private int m_ClearStageIndex;
    private float m_BgmVolume;
    private float m_SeVolume;
    private LanguageType m_Language;
    private List<int> m_SkippedStageIndexList = [];
    private List<int> m_ReleasedCharacterIdList = [];
    private List<int> m_ClearedEveryoneStageIdList = [];

    public string UserName => m_UserName;

    public string UserId => m_UserId;

    public bool IsReviewed => m_IsReviewed;

    public bool IsOpenNewsEveryoneStage => m_IsOpenNewsEveryoneStage;

    public int CharacterId => m_CharacterId;

    public int ClearStageIndex => m_ClearStageIndex;

    public IReadOnlyList<int> SkippedStageIndexList => m_SkippedStageIndexList;

    public IReadOnlyList<int> ReleasedCharacterIdList => m_ReleasedCharacterIdList;

    public IReadOnlyList<int> ClearedEveryoneStageIdList => m_ClearedEveryoneStageIdList;

    public float BgmVolume => m_BgmVolume;

    public float SeVolume => m_SeVolume;

    public LanguageType Language => m_Language;

    public bool IsUserCreated => !string.IsNullOrEmpty(m_UserId);

    /// <summary>Stages really cleared: skipped ones advance the sequence but do not count.</summary>
    public int ClearStageCount => m_ClearStageIndex - m_SkippedStageIndexList.Count;

    public int ClearEveryoneStageCount => m_ClearedEveryoneStageIdList.Count;

    /// <summary>A new player: character 1 owned and chosen, half volumes, the device's language.</summary>
    public static UserData CreateDefault() => new()
    {
        m_CharacterId = 1,
        m_BgmVolume = 0.5f,
        m_SeVolume = 0.5f,
        m_Language = Localization.GetLanguageType(),
        m_ReleasedCharacterIdList = [1],
    };

    public void CreateUser(string userName)
    {
        m_UserName = userName ?? string.Empty;
        m_UserId = Guid.NewGuid().ToString("D");
        Save();
    }

    public void SaveUserName(string userName)
    {
        m_UserName = userName ?? string.Empty;
        Save();
    }

    public void OpenedReview()
    {
        m_IsReviewed = true;
        Save();
    }

    public void ChangePlayer(int characterId)
    {
        m_CharacterId = characterId;
        Save();
    }

    public void ReleaseCharacter(int characterId)
    {
        AddOnceAndSave(m_ReleasedCharacterIdList, characterId);
    }

    public bool IsReleaseCharacter(int characterId) => m_ReleasedCharacterIdList.Contains(characterId);

    public bool IsCompleteCharacter() => m_ReleasedCharacterIdList.Count >= DataAccess.Count<CharacterMasterData>();

    /// <summary>A character the player does not own yet, drawn uniformly; null when every one is owned. Grants nothing.</summary>
    public CharacterMasterData? LottelyUnreleaseCharacter()
    {
        if (IsCompleteCharacter())
        {
            return null;
        }

        var candidates = new List<CharacterMasterData>();
        foreach (var row in DataAccess.Master?.Get<CharacterMasterData>() ?? [])
        {
            if (!IsReleaseCharacter(row.Id))
            {
                candidates.Add(row);
            }
        }

        return candidates.Count == 0 ? null : candidates[Engine.Random.Range(0, candidates.Count)];
    }

    /// <summary>The stage to play next, never past the last one.</summary>
    public int GetNextStageIndex() => Math.Min(m_ClearStageIndex + 1, DataAccess.Count<StageListMasterData>());

    /// <summary>Records a clear: a new highest stage advances the sequence; clearing a skipped stage un-skips it.</summary>
    public void SaveClearStage(int clearStageIndex)
    {
        if (clearStageIndex > m_ClearStageIndex)
        {
            m_ClearStageIndex = clearStageIndex;
            Save();
        }
        else if (IsSkipStage(clearStageIndex))
        {
            ClearSkipStage(clearStageIndex);
        }
    }

    public bool IsCompleteStage() => m_ClearStageIndex >= DataAccess.Count<StageListMasterData>();

    public void SkipStage(int skipStageIndex)
    {
        AddOnceAndSave(m_SkippedStageIndexList, skipStageIndex);
    }

    public void ClearSkipStage(int stageIndex)
    {
        m_SkippedStageIndexList.Remove(stageIndex);
        Save();
    }

    public bool IsSkipStage(int stageIndex) => m_SkippedStageIndexList.Contains(stageIndex);

    public void SaveClearEveryoneStage(int everyoneStageId)
    {
        AddOnceAndSave(m_ClearedEveryoneStageIdList, everyoneStageId);
    }

    public bool IsClearedEveryoneStage(int everyoneStageId) => m_ClearedEveryoneStageIdList.Contains(everyoneStageId);

    /// <summary>
    /// Sets both volumes, each clamped to 0..1. A value that is not a finite number is refused and leaves its volume
    /// as it was, with a warning: the file holds only numbers, and one such value would stop every later save.
    /// </summary>
    public void SaveOption(float bgmVolume, float seVolume)
    {
        m_BgmVolume = AcceptVolume(bgmVolume, m_BgmVolume, "music");
        m_SeVolume = AcceptVolume(seVolume, m_SeVolume, "effect");
        Save();
    }

    public void SaveLanguage(LanguageType type)
    {
        m_Language = type;
        Save();
    }

    /// <summary>Japanese players get the Japanese pages; every other language the English ones.</summary>
    public void ActionByLanguage(Action? japaneseAction, Action? englishAction)
    {
        if (m_Language == LanguageType.Japanese)
        {
            japaneseAction?.Invoke();
        }
        else
        {
            englishAction?.Invoke();
        }
    }

    public void OpenedEveryoneStageNews()
    {
        m_IsOpenNewsEveryoneStage = true;
        Save();
    }

    public void Bind(IMasterDataHandler master)
    {
    }

    /// <summary>Every third call since the start answers true: an interstitial advert is due.</summary>
    public static bool NeedInterstitial()
    {
        InterstitialCount++;
        if (InterstitialCount < 3)
        {
            return false;
        }

        InterstitialCount = 0;
        return true;
    }

    /// <summary>The stored form: one member per persisted field, in declaration order, named after the field.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        writer.WriteString("m_UserName"u8, m_UserName);
        writer.WriteString("m_UserId"u8, m_UserId);
        writer.WriteBoolean("m_IsReviewed"u8, m_IsReviewed);
        writer.WriteBoolean("m_IsOpenNewsEveryoneStage"u8, m_IsOpenNewsEveryoneStage);
        writer.WriteNumber("m_CharacterId"u8, m_CharacterId);
        writer.WriteNumber("m_ClearStageIndex"u8, m_ClearStageIndex);
        writer.WriteNumber("m_BgmVolume"u8, m_BgmVolume);
        writer.WriteNumber("m_SeVolume"u8, m_SeVolume);
        writer.WriteNumber("m_Language"u8, (int)m_Language);
        WriteIntList(writer, "m_SkippedStageIndexList"u8, m_SkippedStageIndexList);
        WriteIntList(writer, "m_ReleasedCharacterIdList"u8, m_ReleasedCharacterIdList);
        WriteIntList(writer, "m_ClearedEveryoneStageIdList"u8, m_ClearedEveryoneStageIdList);
        writer.WriteEndObject();
    }

    public static UserData ReadJson(ref Utf8JsonReader reader)
    {
        JsonCells.Expect(ref reader, JsonTokenType.StartObject, "the user data");
        var data = new UserData();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            JsonCells.RequireTextName(ref reader);
            if (reader.ValueTextEquals("m_UserName"u8))
            {
                // A null name reads as empty: an empty name is a valid state, a missing object is not.
                data.m_UserName = JsonCells.ReadString(ref reader) ?? string.Empty;
            }
            else if (reader.ValueTextEquals("m_UserId"u8))
            {
                data.m_UserId = JsonCells.ReadString(ref reader) ?? string.Empty;
            }
            else if (reader.ValueTextEquals("m_IsReviewed"u8))
            {
                data.m_IsReviewed = JsonCells.ReadBool(ref reader);
            }
            else if (reader.ValueTextEquals("m_IsOpenNewsEveryoneStage"u8))
            {
                data.m_IsOpenNewsEveryoneStage = JsonCells.ReadBool(ref reader);
            }
            else if (reader.ValueTextEquals("m_CharacterId"u8))
            {
                data.m_CharacterId = JsonCells.ReadInt(ref reader);
            }
            else if (reader.ValueTextEquals("m_ClearStageIndex"u8))
            {
                data.m_ClearStageIndex = JsonCells.ReadInt(ref reader);
            }
            else if (reader.ValueTextEquals("m_BgmVolume"u8))
            {
                data.m_BgmVolume = Math.Clamp(JsonCells.ReadFloat(ref reader), 0f, 1f);
            }
            else if (reader.ValueTextEquals("m_SeVolume"u8))
            {
                data.m_SeVolume = Math.Clamp(JsonCells.ReadFloat(ref reader), 0f, 1f);
            }
            else if (reader.ValueTextEquals("m_Language"u8))
            {
                data.m_Language = (LanguageType)JsonCells.ReadInt(ref reader);
            }
            else if (reader.ValueTextEquals("m_SkippedStageIndexList"u8))
            {
                data.m_SkippedStageIndexList = JsonCells.ReadIntList(ref reader);
            }
            else if (reader.ValueTextEquals("m_ReleasedCharacterIdList"u8))
            {
                data.m_ReleasedCharacterIdList = JsonCells.ReadIntList(ref reader);
            }
            else if (reader.ValueTextEquals("m_ClearedEveryoneStageIdList"u8))
            {
                data.m_ClearedEveryoneStageIdList = JsonCells.ReadIntList(ref reader);
            }
            else
            {
                JsonCells.SkipMember(ref reader);
            }
        }

        return data;
    }

    private static void WriteIntList(Utf8JsonWriter writer, ReadOnlySpan<byte> name, List<int> list)
    {
        writer.WriteStartArray(name);
        foreach (var n in list)
        {
            writer.WriteNumberValue(n);
        }

        writer.WriteEndArray();
    }

    private static float AcceptVolume(float value, float current, string which)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogWarning("[UserData] A " + which + " volume of " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                " was refused; it stays " + current.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            return current;
        }

        return Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Lists of ids hold each id once; the save runs even when the id was already there.</summary>
    private void AddOnceAndSave(List<int> list, int id)
    {
        if (!list.Contains(id))
        {
            list.Add(id);
        }

        Save();
    }

    private void Save()
    {
        var local = DataAccess.Local;
        if (local is null)
        {
            Debug.LogWarning("[UserData] No data store is running; the change stays in memory only.");
            return;
        }

        local.Update(this);
    }

    private sealed class RunState
    {
        public float StageSelectScrollPosition = 1f;
        public float EveryoneStageSelectScrollPosition = 1f;
        public EveryoneStageTab CurrentOpenEveryoneStageTab = EveryoneStageTab.Uncleared;
        public bool EveryoneStageSelectIsDescending = true;
        public int InterstitialCount;
    }
}
