using System.Globalization;
using System.Text;
using System.Text.Json;

namespace App.Published;

/// <summary>A published stage as the server (or the cache) gave it: the row, the change that last touched it and its clear count.</summary>
public sealed class PublishedRow
{
    public PublishedRow(EveryoneStageMasterData row, long version, long clears)
    {
        ArgumentNullException.ThrowIfNull(row);
        Row = row;
        Version = version;
        Clears = clears;
    }

    public EveryoneStageMasterData Row { get; }

    public long Version { get; }

    /// <summary>How many players cleared the stage, as far as the game knows.</summary>
    public long Clears { get; }

    public PublishedRow WithClears(long clears) => new(Row, Version, clears);
}

/// <summary>One page of the published list, read and checked: the rows that passed, and what was left out and why.</summary>
public sealed class PublishedAnswer
{
    public PublishedAnswer(long version, IReadOnlyList<PublishedRow> rows, long newestItemVersion, int refused, string? firstRefusal, bool? more = null)
    {
        Version = version;
        More = more;
        Rows = rows;
        NewestItemVersion = newestItemVersion;
        Refused = refused;
        FirstRefusal = firstRefusal;
    }

    /// <summary>The server's current version when it answered.</summary>
    public long Version { get; }

    /// <summary>Whether the server says more changed rows follow this page; null when it does not say.</summary>
    public bool? More { get; }

    /// <summary>The rows that passed, one per id (the newest of a repeated id), in the order given.</summary>
    public IReadOnlyList<PublishedRow> Rows { get; }

    /// <summary>The newest version among all items whose version could be read, refused ones too: where the next page starts.</summary>
    public long NewestItemVersion { get; }

    public int Refused { get; }

    /// <summary>Why the first refused item was left out, or null when none was.</summary>
    public string? FirstRefusal { get; }
}

/// <summary>
/// Reads the published list, treating every byte as hostile (and touching nothing but its arguments, so it may run on
/// any thread): it is bounded before it is parsed, must be strict JSON of
/// the expected shape, and each row must hold what the editor could have made and a sender could have typed. A bad
/// answer is refused whole; a bad row is left out and the rest are kept.
/// </summary>
public static class PublishedRows
{
    /// <summary>Characters an answer may have; a thousand real rows fit in a fraction of this.</summary>
    public const int MaxAnswerChars = 4 * 1024 * 1024;

    /// <summary>Items a page may hold.</summary>
    public const int MaxItems = 2000;

    /// <summary>The longest title and author name a row may carry (UTF-16 units), and the longest author id.</summary>
    public const int MaxTitleLength = 64;
    public const int MaxUserNameLength = 32;
    public const int MaxUserIdLength = 64;

    /// <summary>The highest difficulty group (1 Easy, 2 Normal, 3 Hard).</summary>
    public const int MaxGroupId = 3;

    /// <summary>The answer, or null with the reason it is refused whole.</summary>
    public static PublishedAnswer? ReadAnswer(string? json, Func<int, bool> isKnownKind, out string reason) =>
        ReadAnswer(json, isKnownKind, MaxItems, MaxAnswerChars, out reason);

    /// <inheritdoc cref="ReadAnswer(string?, Func{int, bool}, out string)"/>
    public static PublishedAnswer? ReadAnswer(string? json, Func<int, bool> isKnownKind, int maxItems, int maxChars, out string reason)
    {
        ArgumentNullException.ThrowIfNull(isKnownKind);
        if (string.IsNullOrEmpty(json))
        {
            reason = "the answer is empty";
            return null;
        }

        if (json.Length > maxChars)
        {
            reason = string.Create(CultureInfo.InvariantCulture, $"the answer is {json.Length} characters long; at most {maxChars} are read");
            return null;
        }

        try
        {
            return Read(Encoding.UTF8.GetBytes(json), isKnownKind, maxItems, out reason);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            reason = "the answer is not a published list: " + ex.Message;
            return null;
        }
    }

    private static PublishedAnswer? Read(byte[] bytes, Func<int, bool> isKnownKind, int maxItems, out string reason)
    {
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            reason = "the answer is not a JSON object";
            return null;
        }

        long? version = null;
        bool? more = null;
        var sawItems = false;
        var rows = new List<PublishedRow>();
        var byId = new Dictionary<int, int>();
        long newest = 0;
        var refused = 0;
        string? firstRefusal = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            JsonCells.RequireTextName(ref reader);
            if (reader.ValueTextEquals(PublishedApi.VersionMember))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var v) || v < 0)
                {
                    reason = "\"" + PublishedApi.VersionMember + "\" is not a version number";
                    return null;
                }

                version = v;
            }
            else if (reader.ValueTextEquals(PublishedApi.MoreMember))
            {
                reader.Read();
                more = reader.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw new JsonException("\"" + PublishedApi.MoreMember + "\" is " + JsonCells.Describe(reader.TokenType) + ", not a flag"),
                };
            }
            else if (reader.ValueTextEquals(PublishedApi.ItemsMember))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    reason = "\"" + PublishedApi.ItemsMember + "\" is " + JsonCells.Describe(reader.TokenType) + ", not an array";
                    return null;
                }

                sawItems = true;
                var position = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (++position > maxItems)
                    {
                        reason = string.Create(CultureInfo.InvariantCulture, $"the answer has more than {maxItems} items");
                        return null;
                    }

                    var row = ReadRow(ref reader, isKnownKind, out var itemVersion, out var why);
                    newest = Math.Max(newest, itemVersion);
                    if (row is null)
                    {
                        refused++;
                        firstRefusal ??= string.Create(CultureInfo.InvariantCulture, $"item {position}: {why}");
                        continue;
                    }

                    if (byId.TryGetValue(row.Row.Id, out var at))
                    {
                        if (row.Version >= rows[at].Version)
                        {
                            rows[at] = row;
                        }
                    }
                    else
                    {
                        byId[row.Row.Id] = rows.Count;
                        rows.Add(row);
                    }
                }
            }
            else
            {
                reader.Skip();
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            reason = "the answer does not end where its object does";
            return null;
        }

        if (version is null || !sawItems)
        {
            reason = "the answer lacks \"" + (version is null ? PublishedApi.VersionMember : PublishedApi.ItemsMember) + "\"";
            return null;
        }

        reason = string.Empty;
        return new PublishedAnswer(version.Value, rows, newest, refused, firstRefusal, more);
    }

    // The reader is left on the item's last token whatever is wrong with it, so the next item reads on.
    private static PublishedRow? ReadRow(ref Utf8JsonReader reader, Func<int, bool> isKnownKind, out long version, out string reason)
    {
        version = 0;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reason = "it is " + JsonCells.Describe(reader.TokenType) + ", not an object";
            reader.Skip();
            return null;
        }

        var depth = reader.CurrentDepth;
        long? id = null, group = null, clears = null, rowVersion = null;
        string? userName = null, userId = null, title = null;
        StageData? stage = null;
        string? fault = null;
        try
        {
            fault = ReadMembers(ref reader, ref id, ref group, ref rowVersion, ref clears, ref userName, ref userId, ref title, ref stage);
        }
        catch (InvalidOperationException ex)
        {
            // Well-formed JSON can hold a name or text that is no text (a lone surrogate escape); only its row goes.
            fault = JsonCells.DescribeBadText(ex);
        }

        version = rowVersion ?? 0;
        if (fault is not null)
        {
            reader.Skip();
            JsonCells.SkipToEnd(ref reader, JsonTokenType.EndObject, depth);
            reason = fault;
            return null;
        }

        fault = Check(id, group, rowVersion, clears, userName, userId, title, stage, isKnownKind);
        if (fault is not null)
        {
            reason = (id is { } known ? string.Create(CultureInfo.InvariantCulture, $"row {known}: ") : string.Empty) + fault;
            return null;
        }

        reason = string.Empty;
        var row = EveryoneStageMasterData.Create((int)id!.Value, (int)group!.Value, userName!, userId ?? string.Empty, title!, stage!);
        return new PublishedRow(row, rowVersion!.Value, clears!.Value);
    }

    private static string? ReadMembers(
        ref Utf8JsonReader reader,
        ref long? id,
        ref long? group,
        ref long? rowVersion,
        ref long? clears,
        ref string? userName,
        ref string? userId,
        ref string? title,
        ref StageData? stage)
    {
        string? fault = null;
        while (fault is null && reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            JsonCells.RequireTextName(ref reader);
            if (reader.ValueTextEquals(PublishedApi.IdMember))
            {
                fault = ReadNumber(ref reader, PublishedApi.IdMember, out id);
            }
            else if (reader.ValueTextEquals(PublishedApi.GroupIdMember))
            {
                fault = ReadNumber(ref reader, PublishedApi.GroupIdMember, out group);
            }
            else if (reader.ValueTextEquals(PublishedApi.RowVersionMember))
            {
                fault = ReadNumber(ref reader, PublishedApi.RowVersionMember, out rowVersion);
            }
            else if (reader.ValueTextEquals(PublishedApi.ClearsMember))
            {
                fault = ReadNumber(ref reader, PublishedApi.ClearsMember, out clears);
            }
            else if (reader.ValueTextEquals(PublishedApi.UserNameMember))
            {
                fault = ReadText(ref reader, PublishedApi.UserNameMember, out userName);
            }
            else if (reader.ValueTextEquals(PublishedApi.UserIdMember))
            {
                fault = ReadText(ref reader, PublishedApi.UserIdMember, out userId);
            }
            else if (reader.ValueTextEquals(PublishedApi.TitleMember))
            {
                fault = ReadText(ref reader, PublishedApi.TitleMember, out title);
            }
            else if (reader.ValueTextEquals(PublishedApi.StageDataMember))
            {
                reader.Read();
                fault = ReadStage(ref reader, out stage);
            }
            else
            {
                // Members a newer server adds are passed by, as in every stored form.
                reader.Skip();
            }
        }

        return fault;
    }

    private static string? Check(long? id, long? group, long? version, long? clears, string? userName, string? userId, string? title, StageData? stage, Func<int, bool> isKnownKind)
    {
        if (id is not { } i || i < 1 || i > int.MaxValue)
        {
            return id is null ? Missing(PublishedApi.IdMember) : "its id is outside 1 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture);
        }

        if (group is not { } g || g < 1 || g > MaxGroupId)
        {
            return group is null ? Missing(PublishedApi.GroupIdMember) : string.Create(CultureInfo.InvariantCulture, $"its group {group} is not 1 to {MaxGroupId}");
        }

        if (version is not { } v || v < 1)
        {
            return version is null ? Missing(PublishedApi.RowVersionMember) : string.Create(CultureInfo.InvariantCulture, $"its version {version} is below 1");
        }

        if (clears is not { } c || c < 0)
        {
            return clears is null ? Missing(PublishedApi.ClearsMember) : string.Create(CultureInfo.InvariantCulture, $"its clear count {clears} is negative");
        }

        return CheckText(title, PublishedApi.TitleMember, MaxTitleLength, allowEmpty: false)
               ?? CheckText(userName, PublishedApi.UserNameMember, MaxUserNameLength, allowEmpty: false)
               ?? CheckUserId(userId)
               ?? (stage is null ? Missing(PublishedApi.StageDataMember) : StageCode.FindRuleBreak(stage, isKnownKind));
    }

    private static string Missing(string member) => "\"" + member + "\" is missing";

    private static string? CheckText(string? text, string member, int max, bool allowEmpty)
    {
        if (text is null)
        {
            return Missing(member);
        }

        if (text.Length > max)
        {
            return string.Create(CultureInfo.InvariantCulture, $"\"{member}\" is {text.Length} characters long; at most {max} are shown");
        }

        if (!allowEmpty && text.Trim().Length == 0)
        {
            return "\"" + member + "\" is empty";
        }

        foreach (var ch in text)
        {
            // Line breaks and other controls would break the one-line labels they are shown on.
            if (char.IsControl(ch))
            {
                return "\"" + member + "\" holds a control character";
            }
        }

        return null;
    }

    // An author id is the identifier text a player's profile makes: letters, digits and hyphens.
    private static string? CheckUserId(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            return null;
        }

        if (userId.Length > MaxUserIdLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"\"{PublishedApi.UserIdMember}\" is {userId.Length} characters long; at most {MaxUserIdLength} are allowed");
        }

        foreach (var ch in userId)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '-')
            {
                return "\"" + PublishedApi.UserIdMember + "\" holds characters an author id does not have";
            }
        }

        return null;
    }

    private static string? ReadNumber(ref Utf8JsonReader reader, string member, out long? value)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var n))
        {
            value = n;
            return null;
        }

        value = null;
        return "\"" + member + "\" is " + JsonCells.Describe(reader.TokenType) + ", not a whole number";
    }

    private static string? ReadText(ref Utf8JsonReader reader, string member, out string? value)
    {
        reader.Read();
        value = null;
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            return "\"" + member + "\" is " + JsonCells.Describe(reader.TokenType) + ", not a text";
        }

        // Measured before it is decoded: a huge text is refused without making a string of it.
        if (reader.ValueSpan.Length > MaxTitleLength * 4 * 6)
        {
            return "\"" + member + "\" is far too long";
        }

        value = reader.GetString();
        return null;
    }

    // The stage as an object, as in the bundled table, or as a string holding its text, as a server may store it.
    private static string? ReadStage(ref Utf8JsonReader reader, out StageData? stage)
    {
        stage = null;
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueSpan.Length > StageCode.MaxTextBytes)
            {
                return string.Create(CultureInfo.InvariantCulture, $"its stage is larger than {StageCode.MaxTextBytes / 1024} KB");
            }

            var text = Encoding.UTF8.GetBytes(reader.GetString()!);
            var inner = new Utf8JsonReader(text);
            if (!inner.Read())
            {
                return "its stage text is empty";
            }

            stage = StageData.Read(ref inner, out var why);
            if (stage is not null && inner.Read())
            {
                stage = null;
                why = "more text follows the stage";
            }

            return stage is null ? "its stage does not read: " + why : null;
        }

        var start = reader.TokenStartIndex;
        stage = StageData.Read(ref reader, out var reason);
        if (stage is null)
        {
            return "its stage does not read: " + reason;
        }

        if (reader.BytesConsumed - start > StageCode.MaxTextBytes)
        {
            stage = null;
            return string.Create(CultureInfo.InvariantCulture, $"its stage is larger than {StageCode.MaxTextBytes / 1024} KB");
        }

        return null;
    }
}
