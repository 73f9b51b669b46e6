using System.Globalization;

namespace App.Published;

/// <summary>
/// The stage server's side of the published stages, as the game speaks it: every path and member name the game and the
/// server must agree on is here and nowhere else. Paths are relative to the API host of the network settings, which
/// ends with "/api/".
/// </summary>
/// <remarks>
/// <para>
/// The list: GET "stages?since={version}&amp;limit={rows}" answers 200 with
/// {"version": current, "more": whether rows are left, "stages": [rows changed after the version, oldest change
/// first]}; a row is {"id", "version" (the change that last touched it), "group" (1 to 3), "title", "userName",
/// "userId", "clears" (how many players cleared it), "stage" (the stage text, as a string or as an object)}. Other
/// members are passed by. Without "more", the game asks again from the newest version it was given until it reaches
/// "version".
/// </para>
/// <para>A clear: POST "stages/{id}/clears" with no body and nothing about the player; any 2xx is taken.</para>
/// </remarks>
public static class PublishedApi
{
    public const string ListPathFormat = "stages?since={0}&limit={1}";
    public const string ClearPathFormat = "stages/{0}/clears";

    /// <summary>Rows asked for in one page: the most the server gives.</summary>
    public const int PageRows = 500;

    public const string VersionMember = "version";
    public const string MoreMember = "more";
    public const string ItemsMember = "stages";

    public const string IdMember = "id";
    public const string GroupIdMember = "group";
    public const string UserNameMember = "userName";
    public const string UserIdMember = "userId";
    public const string TitleMember = "title";
    public const string StageDataMember = "stage";
    public const string RowVersionMember = "version";
    public const string ClearsMember = "clears";

    /// <summary>Seconds a list page may take; a slow server only delays the fresh list, never the screen.</summary>
    public const int ListTimeoutSeconds = 10;

    public static string ListPath(long since) => string.Format(CultureInfo.InvariantCulture, ListPathFormat, since, PageRows);

    public static string ClearPath(int id) => string.Format(CultureInfo.InvariantCulture, ClearPathFormat, id);
}

/// <summary>
/// One page of the published list changed after a version. Its answer is read and checked on a pool thread: a page at
/// the size limit, full of hostile rows, takes longer than a frame to refuse, and the game thread only waits for the
/// task on later frames. A refused answer faults the task; single bad rows are only left out.
/// </summary>
public sealed class PublishedListAPI : IAPI<Task<PublishedAnswer>>
{
    private readonly long m_Since;
    private readonly Func<int, bool> m_IsKnownKind;

    /// <param name="isKnownKind">Asked from the pool thread: it must only read what no one changes meanwhile.</param>
    public PublishedListAPI(long since, Func<int, bool> isKnownKind)
    {
        ArgumentNullException.ThrowIfNull(isKnownKind);
        m_Since = since;
        m_IsKnownKind = isKnownKind;
    }

    public Method Method => Method.GET;

    // Once: the feed asks again on its own schedule, and a second try would only hold a dead server's time-out twice.
    public int AutoRetryCount => 1;

    public int Timeout => PublishedApi.ListTimeoutSeconds;

    public string CreatePath() => PublishedApi.ListPath(m_Since);

    public string ParamToJson() => string.Empty;

    public Task<PublishedAnswer> CreateResponse(string json)
    {
        var isKnownKind = m_IsKnownKind;
        return Task.Run(() => PublishedRows.ReadAnswer(json, isKnownKind, out var reason) ?? throw new FormatException("the published list is refused: " + reason));
    }
}

/// <summary>One anonymous clear of a published stage.</summary>
public sealed class PublishedClearAPI : IAPI<bool>
{
    private readonly int m_Id;

    public PublishedClearAPI(int id) => m_Id = id;

    public Method Method => Method.POST;

    public int AutoRetryCount => 1;

    public int Timeout => PublishedApi.ListTimeoutSeconds;

    public string CreatePath() => PublishedApi.ClearPath(m_Id);

    public string ParamToJson() => string.Empty;

    public bool CreateResponse(string json) => true;
}
