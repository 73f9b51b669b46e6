using System.Globalization;

namespace App.Published;

/// <summary>
/// The stage server's side of the published stages, as the game speaks it: every path and member name the game and the
/// server must agree on is here and nowhere else. Paths are relative to the API host of the network settings, which
/// ends with "/api/".
/// </summary>
/// <remarks>
/// <para>
/// The list: GET "published?since={version}" answers 200 with
/// {"Version": current, "Items": [rows changed after the version, oldest change first]}; a row has the members of a
/// bundled published-stage row ("m_Id", "m_GroupId", "m_UserName", "m_UserId", "m_Title", "m_StageData": the stage
/// text as an object, or as a string holding it) plus "m_Version" (the change that last touched it) and "m_Clears"
/// (how many players cleared it). A page may hold fewer rows than changed: the game asks again from the newest
/// version it was given until it reaches "Version".
/// </para>
/// <para>A clear: POST "published/{id}/clear" with an empty JSON object and nothing about the player; any 2xx is taken.</para>
/// </remarks>
public static class PublishedApi
{
    public const string ListPathFormat = "published?since={0}";
    public const string ClearPathFormat = "published/{0}/clear";

    public const string VersionMember = "Version";
    public const string ItemsMember = "Items";

    public const string IdMember = "m_Id";
    public const string GroupIdMember = "m_GroupId";
    public const string UserNameMember = "m_UserName";
    public const string UserIdMember = "m_UserId";
    public const string TitleMember = "m_Title";
    public const string StageDataMember = "m_StageData";
    public const string RowVersionMember = "m_Version";
    public const string ClearsMember = "m_Clears";

    /// <summary>Seconds a list page may take; a slow server only delays the fresh list, never the screen.</summary>
    public const int ListTimeoutSeconds = 10;

    public static string ListPath(long since) => string.Format(CultureInfo.InvariantCulture, ListPathFormat, since);

    public static string ClearPath(int id) => string.Format(CultureInfo.InvariantCulture, ClearPathFormat, id);
}

/// <summary>One page of the published list changed after a version; the answer is read and checked as it arrives.</summary>
public sealed class PublishedListAPI : IAPI<PublishedAnswer>
{
    private readonly long m_Since;
    private readonly Func<int, bool> m_IsKnownKind;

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

    /// <summary>Refuses the whole answer (it throws) when it is not a list; single bad rows are only left out.</summary>
    public PublishedAnswer CreateResponse(string json) =>
        PublishedRows.ReadAnswer(json, m_IsKnownKind, out var reason) ?? throw new FormatException("the published list is refused: " + reason);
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

    public string ParamToJson() => "{}";

    public bool CreateResponse(string json) => true;
}
