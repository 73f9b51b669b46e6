using System.Buffers.Text;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace App.Stages;

/// <summary>
/// A stage written as a short text a player can paste anywhere: "PLK1-" and, in URL-safe base 64 without padding, a
/// version byte, the deflated stage text and the first four bytes of a SHA-256 of the two. Decoding treats the text as
/// hostile: its size is bounded before anything is decoded, the checksum is checked before anything is inflated, the
/// inflated size is bounded, and the stage must be one the editor could have made.
/// </summary>
public static class StageCode
{
    public const string Prefix = "PLK1-";

    /// <summary>Characters a pasted code may have; a real stage's code is a small fraction of this.</summary>
    public const int MaxCodeLength = 8 * 1024;

    /// <summary>Bytes the stage text may inflate to.</summary>
    public const int MaxTextBytes = 64 * 1024;

    /// <summary>Objects a stage may hold in all; more than any board can show, few enough to keep a bad code harmless.</summary>
    public const int MaxObjects = 200;

    private const byte Version = 1;
    private const int ChecksumLength = 4;

    // The layout area in the stage text's units (world units times 100).
    private const int MinX = -320;
    private const int MaxX = 320;
    private const int MinY = -500;
    private const int MaxY = 550;

    /// <summary>The code of the stage.</summary>
    public static string Encode(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var text = Encoding.UTF8.GetBytes(stage.ToJson());
        using var packed = new MemoryStream();
        packed.WriteByte(Version);
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(text);
        }

        var body = packed.ToArray();
        var payload = new byte[body.Length + ChecksumLength];
        body.CopyTo(payload, 0);
        Checksum(body).CopyTo(payload.AsSpan(body.Length));
        return Prefix + Base64Url.EncodeToString(payload);
    }

    /// <summary>Reads a pasted code against the shipped stage-object master.</summary>
    public static bool TryDecode(string? code, out StageData? stage, out string reason) =>
        TryDecode(code, out stage, out reason, out _);

    /// <inheritdoc cref="TryDecode(string?, out StageData?, out string)"/>
    public static bool TryDecode(string? code, out StageData? stage, out string reason, out StageCodeFault fault)
    {
        var master = DataAccess.Master;
        if (master is null)
        {
            stage = null;
            fault = StageCodeFault.NotAllowed;
            reason = "the object kinds are not loaded yet";
            return false;
        }

        return TryDecode(code, id => master.Find<StageObjectMasterData>(id) is not null, out stage, out reason, out fault);
    }

    /// <summary>Reads a pasted code, accepting only object kinds for which <paramref name="isKnownKind"/> holds.</summary>
    public static bool TryDecode(string? code, Func<int, bool> isKnownKind, out StageData? stage, out string reason, out StageCodeFault fault)
    {
        ArgumentNullException.ThrowIfNull(isKnownKind);
        stage = null;
        fault = Read(code, out var text, out reason);
        if (fault != StageCodeFault.None)
        {
            return false;
        }

        var parsed = Parse(text!, out reason);
        if (parsed is null)
        {
            fault = StageCodeFault.NotAStage;
            return false;
        }

        reason = Check(parsed, isKnownKind) ?? string.Empty;
        if (reason.Length > 0)
        {
            fault = StageCodeFault.NotAllowed;
            return false;
        }

        stage = parsed;
        return true;
    }

    private static StageCodeFault Read(string? code, out byte[]? text, out string reason)
    {
        text = null;
        if (string.IsNullOrWhiteSpace(code))
        {
            reason = "the code is empty";
            return StageCodeFault.Empty;
        }

        if (code.Length > MaxCodeLength)
        {
            reason = string.Create(CultureInfo.InvariantCulture, $"the code is {code.Length} characters long; a stage code is at most {MaxCodeLength}");
            return StageCodeFault.TooLong;
        }

        // Chat programs wrap and pad what is pasted into them.
        var compact = StripWhiteSpace(code);
        if (!compact.StartsWith(Prefix, StringComparison.Ordinal))
        {
            reason = "the code does not start with \"" + Prefix + "\"";
            return compact.StartsWith("PLK", StringComparison.Ordinal) ? StageCodeFault.UnknownVersion : StageCodeFault.NotACode;
        }

        var encoded = compact.AsSpan(Prefix.Length);
        if (!Base64Url.IsValid(encoded, out var length))
        {
            reason = "the code holds characters that are not in a stage code";
            return StageCodeFault.NotACode;
        }

        var payload = new byte[length];
        if (Base64Url.DecodeFromChars(encoded, payload, out _, out var written) != System.Buffers.OperationStatus.Done || written < 1 + ChecksumLength + 1)
        {
            reason = "the code is too short to hold a stage";
            return StageCodeFault.Damaged;
        }

        var body = payload.AsSpan(0, written - ChecksumLength);
        if (!CryptographicOperations.FixedTimeEquals(Checksum(body), payload.AsSpan(written - ChecksumLength, ChecksumLength)))
        {
            reason = "the code is damaged: its checksum does not match (cut short or mistyped?)";
            return StageCodeFault.Damaged;
        }

        if (body[0] != Version)
        {
            reason = string.Create(CultureInfo.InvariantCulture, $"the code is of version {body[0]}; this game reads version {Version}");
            return StageCodeFault.UnknownVersion;
        }

        if (!TryInflate(body[1..].ToArray(), out text, out reason))
        {
            return StageCodeFault.Damaged;
        }

        return StageCodeFault.None;
    }

    private static bool TryInflate(byte[] packed, out byte[]? text, out string reason)
    {
        text = null;
        try
        {
            using var input = new MemoryStream(packed, writable: false);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            Span<byte> chunk = stackalloc byte[4096];
            int n;
            // Reading stops one chunk past the limit at most: a bomb is never inflated beyond that.
            while (output.Length <= MaxTextBytes && (n = inflate.Read(chunk)) > 0)
            {
                output.Write(chunk[..n]);
            }

            if (output.Length > MaxTextBytes)
            {
                reason = string.Create(CultureInfo.InvariantCulture, $"the stage inside the code is larger than {MaxTextBytes / 1024} KB");
                return false;
            }

            text = output.ToArray();
            reason = string.Empty;
            return true;
        }
        catch (InvalidDataException ex)
        {
            reason = "the code's stage cannot be unpacked: " + ex.Message;
            return false;
        }
    }

    private static StageData? Parse(byte[] text, out string reason)
    {
        try
        {
            // Strict UTF-8: a stage text is ASCII, and nothing malformed should reach the reader.
            _ = new UTF8Encoding(false, true).GetCharCount(text);
            var reader = new Utf8JsonReader(text);
            if (!reader.Read())
            {
                reason = "the code holds no stage";
                return null;
            }

            var stage = StageData.Read(ref reader, out var why);
            if (stage is null)
            {
                reason = "the code's stage does not read: " + why;
                return null;
            }

            if (reader.Read())
            {
                reason = "the code's stage does not read: more text follows the stage";
                return null;
            }

            reason = string.Empty;
            return stage;
        }
        catch (Exception ex) when (ex is JsonException or DecoderFallbackException)
        {
            reason = "the code's stage does not read: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Why a stage from elsewhere (a server, a cache) breaks the rules a pasted code is held to, or null when it
    /// keeps them all: the object count, one start and one goal, known kinds only, poses on the board.
    /// </summary>
    public static string? FindRuleBreak(StageData stage, Func<int, bool> isKnownKind)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(isKnownKind);
        return Check(stage, isKnownKind);
    }

    /// <summary>The editor's rules for a stage, or null when it keeps them all.</summary>
    private static string? Check(StageData stage, Func<int, bool> isKnownKind)
    {
        var total = stage.RequiredObjectList.Count + stage.LayoutObjectList.Count + stage.InventoryObjectList.Count;
        if (total > MaxObjects)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the stage has {total} objects; at most {MaxObjects} are allowed");
        }

        var starts = 0;
        var goals = 0;
        foreach (var data in stage.RequiredObjectList)
        {
            switch (data.Id)
            {
                case StageObjectMasterData.StartId:
                    starts++;
                    break;
                case StageObjectMasterData.GoalId:
                    goals++;
                    break;
                default:
                    return string.Create(CultureInfo.InvariantCulture, $"object kind {data.Id} is not a start or a goal but is listed with them");
            }

            var wrong = CheckObject(data, isKnownKind);
            if (wrong is not null)
            {
                return wrong;
            }
        }

        if (starts != 1 || goals != 1)
        {
            return string.Create(CultureInfo.InvariantCulture, $"a stage has exactly one start and one goal; this one has {starts} and {goals}");
        }

        foreach (var list in new[] { stage.LayoutObjectList, stage.InventoryObjectList })
        {
            foreach (var data in list)
            {
                if (data.Id is StageObjectMasterData.StartId or StageObjectMasterData.GoalId)
                {
                    return "a start or a goal is listed among the placed objects";
                }

                var wrong = CheckObject(data, isKnownKind);
                if (wrong is not null)
                {
                    return wrong;
                }
            }
        }

        return null;
    }

    private static string? CheckObject(StageObjectData data, Func<int, bool> isKnownKind)
    {
        if (!isKnownKind(data.Id))
        {
            return string.Create(CultureInfo.InvariantCulture, $"object kind {data.Id} is not known to this game");
        }

        if (data.EditType is not (EditStageObject.Type.Layout or EditStageObject.Type.Inventory))
        {
            return string.Create(CultureInfo.InvariantCulture, $"object kind {data.Id} has an unknown edit type {(int)data.EditType}");
        }

        if (data.X is < MinX or > MaxX || data.Y is < MinY or > MaxY)
        {
            return string.Create(CultureInfo.InvariantCulture, $"object kind {data.Id} stands at ({data.X / 100.0}, {data.Y / 100.0}), outside the board");
        }

        if (data.Angle is < 0 or > 360 || data.Angle % 5 != 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"object kind {data.Id} is turned by {data.Angle} degrees; angles are 0 to 360 in steps of 5");
        }

        return null;
    }

    private static byte[] Checksum(ReadOnlySpan<byte> body) => SHA256.HashData(body)[..ChecksumLength];

    private static string StripWhiteSpace(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
