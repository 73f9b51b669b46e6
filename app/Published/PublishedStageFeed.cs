using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Engine;
using Engine.Tasks;
using Tessel;
using Tessel.ServInject;

namespace App.Published;

/// <summary>
/// The published stages the browser lists: the bundled rows, with the stage server's rows over them (a server row
/// replaces the bundled one of its id) and after them. The server is asked when the browser opens, at most once per
/// <see cref="RefreshSeconds"/>, through the API client; its answer arrives on a later frame and is checked row by
/// row. The last good list is kept in a file of its own, so an offline start shows what the last one fetched. Nothing
/// here ever waits for the network: a dead, slow or lying server leaves the list as it was and is logged once.
/// </summary>
public sealed class PublishedStageFeed : Behaviour, IDisposable
{
    /// <summary>Five minutes: fresh enough for a list that changes when a moderator approves a stage.</summary>
    public const float DefaultRefreshSeconds = 300f;

    /// <summary>Pages one refresh follows; a server that keeps paging is cut off there, and the rest waits.</summary>
    public const int MaxPagesPerRefresh = 20;

    /// <summary>
    /// Server rows kept; rows past this are not taken in. Ten times a busy catalogue: a few megabytes of real stages,
    /// 17 if every one held the most objects allowed.
    /// </summary>
    public const int MaxPublishedRows = 2000;

    private const string Tag = "[PublishedStages] ";

    // The largest list the feed can hold: every row at the most objects a stage may have.
    private const long MaxCacheBytes = 32L * 1024 * 1024;

    private static readonly JsonWriterOptions s_WriterOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    private readonly Dictionary<int, PublishedRow> m_Published = [];
    private readonly HashSet<int> m_SendingClears = [];
    private readonly List<EveryoneStageMasterData> m_Rows = [];
    private EveryoneStageMasterData[] m_Bundled = [];
    private bool m_Loaded;
    private bool m_RefreshWanted;
    private Task<CacheContent>? m_CacheRead;
    private HashSet<int> m_Kinds = [];
    private bool m_HasCache;
    private long m_Version;
    private bool m_FullRefreshDone;
    private bool m_Fetching;
    private float m_LastRefreshAt = float.NaN;
    private int m_Pages;
    private bool m_RoundChanged;
    private int m_RoundRefused;
    private string? m_RoundFirstRefusal;
    private bool m_FailureLogged;
    private bool m_ClearFailureLogged;
    private ITriggerAction<Task<PublishedAnswer>>? m_Request;
    private Task m_CacheWrite = Task.CompletedTask;

    /// <summary>The feed of the running game, or null before the boot made it.</summary>
    public static PublishedStageFeed? Current => ServInjector.Resolve<PublishedStageFeed>();

    /// <summary>Raised on the game thread when the listed rows or their clear counts changed.</summary>
    public event Action? Changed;

    /// <summary>The least time between two refreshes, in real seconds.</summary>
    public float RefreshSeconds { get; set; } = DefaultRefreshSeconds;

    /// <summary>Whether the cached list has been read (or found missing or refused) and taken in.</summary>
    public bool IsLoaded => m_Loaded;

    /// <summary>Whether a refresh is waiting for the server.</summary>
    public bool IsFetching => m_Fetching;

    /// <summary>True while a clear is on its way to the server.</summary>
    public bool IsSendingClears => m_SendingClears.Count > 0;

    /// <summary>The version of the server's list the feed holds every change up to.</summary>
    public long Version => m_Version;

    /// <summary>The cache file being written, done when nothing is.</summary>
    internal Task CacheWrite => m_CacheWrite;

    /// <summary>The bundled rows with the server's over them, bundled order first, then the server's own by id.</summary>
    public IReadOnlyList<EveryoneStageMasterData> Rows
    {
        get
        {
            EnsureLoaded();
            return m_Rows;
        }
    }

    /// <summary>The rows the browser lists: the feed's, or the bundled table alone while there is no feed.</summary>
    public static IReadOnlyList<EveryoneStageMasterData> ListedRows() =>
        Current?.Rows ?? (IReadOnlyList<EveryoneStageMasterData>?)DataAccess.Master?.Get<EveryoneStageMasterData>() ?? [];

    /// <summary>Makes the "PublishedStageFeed" object; nothing is read or sent until the browser first asks.</summary>
    public static PublishedStageFeed Create() => new GameObject(nameof(PublishedStageFeed)).AddComponent<PublishedStageFeed>();

    public void Dispose() => Destroy(GameObject);

    /// <summary>How many players cleared the stage, when the server has said.</summary>
    public long? ClearsOf(int id)
    {
        EnsureLoaded();
        return m_Published.TryGetValue(id, out var row) ? row.Clears : null;
    }

    /// <summary>The browser opened: the list is read if it was not yet, and refreshed and clears sent when due.</summary>
    public void Open()
    {
        EnsureLoaded();
        RefreshIfDue();
        SendPendingClears(PublishedSettings.Load());
    }

    /// <summary>
    /// Starts a refresh unless one runs or the last started less than <see cref="RefreshSeconds"/> ago; one asked for
    /// while the cache is still being read starts when it has been.
    /// </summary>
    public bool RefreshIfDue()
    {
        EnsureLoaded();
        if (!m_Loaded)
        {
            m_RefreshWanted = true;
            return false;
        }

        var now = Time.UnscaledTime;
        if (m_Fetching || (!float.IsNaN(m_LastRefreshAt) && now - m_LastRefreshAt < RefreshSeconds))
        {
            return false;
        }

        m_LastRefreshAt = now;
        m_Pages = 0;
        m_RoundChanged = false;
        // Clear counts change without a new version, so each run starts with the whole list once.
        RequestPage(m_FullRefreshDone ? m_Version : 0);
        return true;
    }

    /// <summary>
    /// A published stage was cleared for the first time: unless the player turned sharing off, the server is told,
    /// with nothing about the player. One that cannot be told now is kept and told the next time the browser opens.
    /// </summary>
    public void ReportClear(int id)
    {
        if (id < 1)
        {
            return;
        }

        var settings = PublishedSettings.Load();
        if (!settings.SendClears)
        {
            return;
        }

        settings.AddPending(id);
        settings.Save();
        SendPendingClears(settings);
    }

    protected override void Awake() => ServInjector.Bind<PublishedStageFeed>(this);

    protected override void OnDestroy()
    {
        ServInjector.Unbind<PublishedStageFeed>(this);
        var request = m_Request;
        m_Request = null;
        request?.Cancel();
    }

    // The table is loaded at boot, before the main screen: the cache is read behind it, on a pool thread.
    protected override void Update()
    {
        if (!m_Loaded)
        {
            EnsureLoaded();
        }
    }

    /// <summary>
    /// Starts reading the cache once the tables are there, and takes its rows in once it is read. Until then the list
    /// is the bundled rows alone, and a refresh waits for the cache.
    /// </summary>
    private void EnsureLoaded()
    {
        if (m_Loaded)
        {
            return;
        }

        if (m_CacheRead is null)
        {
            // The published table is the last the boot loads: once it is there, the object kinds are too.
            if (DataAccess.Master is not { } master || master.Get<EveryoneStageMasterData>() is not { } bundled)
            {
                return;
            }

            m_Bundled = bundled;
            // A copy the pool thread may read while the game goes on.
            m_Kinds = [.. (master.Get<StageObjectMasterData>() ?? []).Select(static k => k.Id)];
            var path = PublishedFiles.PathOf(PublishedFiles.ListFileName);
            var kinds = m_Kinds;
            m_CacheRead = path is null ? Task.FromResult<CacheContent>(default) : Task.Run(() => ReadCache(path, kinds));
            Rebuild();
        }

        if (!m_CacheRead.IsCompleted)
        {
            return;
        }

        m_Loaded = true;
        var cache = m_CacheRead.IsCompletedSuccessfully ? Completed(m_CacheRead) : new CacheContent(null, "it could not be read");
        if (cache.Problem is not null)
        {
            Debug.LogWarning(Tag + "The cached list is not used: " + cache.Problem + ".");
        }

        if (cache.Answer is { } answer)
        {
            foreach (var row in answer.Rows)
            {
                m_Published[row.Row.Id] = row;
            }

            m_Version = answer.Version;
            m_HasCache = true;
            Rebuild();
            Changed?.Invoke();
        }

        if (m_RefreshWanted)
        {
            m_RefreshWanted = false;
            RefreshIfDue();
        }
    }

    // On a pool thread: the file is checked like an answer, since it may be old, damaged or edited by hand.
    private static CacheContent ReadCache(string path, HashSet<int> kinds)
    {
        var bytes = SideFiles.TryRead(path, MaxCacheBytes, out var failure);
        if (bytes is null)
        {
            return new CacheContent(null, failure);
        }

        var answer = PublishedRows.ReadAnswer(Encoding.UTF8.GetString(bytes), kinds.Contains, MaxPublishedRows, (int)MaxCacheBytes, out var reason);
        return new CacheContent(answer, answer is null ? reason : null);
    }

#pragma warning disable RS0030 // Read once it has completed; it cannot block.
    private static T Completed<T>(Task<T> task) => task.Result;
#pragma warning restore RS0030

    private void RequestPage(long since)
    {
        if (Game.Network is not { } network)
        {
            Fail("there is no API client");
            EndRound();
            return;
        }

        m_Fetching = true;
        m_Pages++;
        var request = network.Request(new PublishedListAPI(since, m_Kinds.Contains));
        m_Request = request;
        request.OnComplete += fired => OnAnswer(request, since, fired).Forget("reading the published list");
    }

    private async Task OnAnswer(ITriggerAction<Task<PublishedAnswer>> request, long since, bool fired)
    {
        if (!ReferenceEquals(m_Request, request))
        {
            return;
        }

        if (!fired)
        {
            m_Request = null;
            m_Fetching = false;
            return;
        }

        PublishedAnswer? answer = null;
        var error = request.Error;
        if (error is null && request.Result is { } reading)
        {
            try
            {
                // Back on the game thread on a later frame, whatever the pool thread took.
                answer = await reading;
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException)
            {
                error = ex;
            }
        }

        // The feed may have gone, or the read have been abandoned, while the answer was read.
        if (!ReferenceEquals(m_Request, request) || !EngineObject.IsAlive(this))
        {
            return;
        }

        m_Request = null;
        if (answer is null)
        {
            Fail(Describe(error));
            EndRound();
            return;
        }

        OnPage(answer, since);
    }

    private void OnPage(PublishedAnswer answer, long since)
    {

        m_RoundRefused += answer.Refused;
        m_RoundFirstRefusal ??= answer.FirstRefusal;
        m_RoundChanged |= Apply(answer);
        var newest = answer.NewestItemVersion;
        var progressed = answer.Rows.Count + answer.Refused > 0 && newest > since;
        // A page that moved on is followed by the next one while the server says more are left (or, when it does not
        // say, while the page stopped short of its version). One that claims more without moving on is not followed,
        // and what it skipped is asked for again next time.
        if (progressed && (answer.More ?? newest < answer.Version))
        {
            SetVersion(newest);
            if (m_Pages < MaxPagesPerRefresh)
            {
                RequestPage(newest);
                return;
            }
        }
        else if (answer.More != true)
        {
            SetVersion(answer.Version);
        }

        m_FullRefreshDone = true;
        m_FailureLogged = false;
        EndRound();
    }

    private void SetVersion(long version)
    {
        if (version != m_Version)
        {
            m_Version = version;
            m_RoundChanged = true;
        }
    }

    private bool Apply(PublishedAnswer answer)
    {
        var changed = false;
        foreach (var row in answer.Rows)
        {
            var id = row.Row.Id;
            // The same version again carries a newer clear count; an older one is a late copy and is passed by.
            if (m_Published.TryGetValue(id, out var held) && row.Version < held.Version)
            {
                continue;
            }

            if (held is null && m_Published.Count >= MaxPublishedRows)
            {
                continue;
            }

            m_Published[id] = row;
            changed = true;
        }

        return changed;
    }

    private void EndRound()
    {
        m_Fetching = false;
        if (m_RoundRefused > 0)
        {
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"{Tag}{m_RoundRefused} published row(s) were left out; the first, {m_RoundFirstRefusal}."));
            m_RoundRefused = 0;
            m_RoundFirstRefusal = null;
        }

        if (!m_RoundChanged)
        {
            return;
        }

        m_RoundChanged = false;
        SaveCache();
        Rebuild();
        Changed?.Invoke();
    }

    private void Fail(string reason)
    {
        if (m_FailureLogged)
        {
            return;
        }

        m_FailureLogged = true;
        Debug.LogWarning(Tag + "The published list could not be fetched (" + reason + "); the browser shows the " +
                         (m_HasCache ? "cached" : "bundled") + " list.");
    }

    private static string Describe(Exception? error) => error switch
    {
        null => "the answer was empty",
        HTTPException http => string.Create(CultureInfo.InvariantCulture, $"the server answered {http.StatusCode}"),
        _ => error.Message,
    };

    private void Rebuild()
    {
        m_Rows.Clear();
        var bundledIds = new HashSet<int>();
        foreach (var row in m_Bundled)
        {
            bundledIds.Add(row.Id);
            m_Rows.Add(m_Published.TryGetValue(row.Id, out var newer) ? newer.Row : row);
        }

        var extra = new List<EveryoneStageMasterData>();
        foreach (var (id, row) in m_Published)
        {
            if (!bundledIds.Contains(id))
            {
                extra.Add(row.Row);
            }
        }

        extra.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        m_Rows.AddRange(extra);
    }

    // The text is made here; the disk is written on a pool thread, one write after another, so a slow disk costs no frame.
    private void SaveCache()
    {
        var path = PublishedFiles.PathOf(PublishedFiles.ListFileName);
        if (path is null)
        {
            return;
        }

        var bytes = WriteList();
        var loop = EngineRuntime.CurrentOrNull?.Sync;
        var previous = m_CacheWrite;
        m_CacheWrite = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            if (SideFiles.TryWriteAtomically(path, bytes) is { } failure)
            {
                loop?.Post(static state => Debug.LogWarning(Tag + "The published list was not cached: " + (string)state! + "."), failure);
            }
        });
        m_HasCache = true;
    }

    private byte[] WriteList()
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, s_WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(PublishedApi.VersionMember, m_Version);
            writer.WriteStartArray(PublishedApi.ItemsMember);
            foreach (var published in m_Published.Values)
            {
                var row = published.Row;
                writer.WriteStartObject();
                writer.WriteNumber(PublishedApi.IdMember, row.Id);
                writer.WriteNumber(PublishedApi.GroupIdMember, row.GroupId);
                writer.WriteString(PublishedApi.UserNameMember, row.UserName);
                writer.WriteString(PublishedApi.UserIdMember, row.UserId);
                writer.WriteString(PublishedApi.TitleMember, row.Title);
                writer.WritePropertyName(PublishedApi.StageDataMember);
                writer.WriteRawValue(row.StageData!.ToJson(), skipInputValidation: true);
                writer.WriteNumber(PublishedApi.RowVersionMember, published.Version);
                writer.WriteNumber(PublishedApi.ClearsMember, published.Clears);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private void SendPendingClears(PublishedSettings settings)
    {
        if (!settings.SendClears || Game.Network is not { } network)
        {
            return;
        }

        foreach (var id in settings.PendingClears)
        {
            if (!m_SendingClears.Add(id))
            {
                continue;
            }

            var request = network.Request(new PublishedClearAPI(id));
            request.OnComplete += fired => OnClearSent(request, id, fired);
        }
    }

    private void OnClearSent(ITriggerAction<bool> request, int id, bool fired)
    {
        m_SendingClears.Remove(id);
        if (!fired || !EngineObject.IsAlive(this))
        {
            return;
        }

        // A stage the server does not know, or a clear it will not take, is not worth another try; a busy or
        // unreachable server is.
        var retry = request.Error is NetworkException || request.Error is HTTPException { StatusCode: >= 500 or 429 };
        if (request.Error is { } error)
        {
            if (!m_ClearFailureLogged)
            {
                m_ClearFailureLogged = true;
                Debug.LogWarning(Tag + "A clear could not be sent (" + Describe(error) + ")" + (retry ? "; it is sent later." : "."));
            }

            if (retry)
            {
                return;
            }
        }
        else
        {
            m_ClearFailureLogged = false;
        }

        var settings = PublishedSettings.Load();
        if (settings.RemovePending(id))
        {
            settings.Save();
        }

        if (request.Error is null && m_Published.TryGetValue(id, out var held))
        {
            // The player's own clear shows at once; the next refresh brings the server's count.
            m_Published[id] = held.WithClears(held.Clears + 1);
            Changed?.Invoke();
        }
    }

    private readonly record struct CacheContent(PublishedAnswer? Answer, string? Problem);
}
