using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine;

namespace App.Data;

/// <summary>
/// The best stars the player has earned on each official stage: one for the clear, one for a clear without a hint,
/// one for a clear on the first try. Kept in a small file of its own beside the save folder, so the save files stay
/// as they are; a damaged or missing file only forgets the stars, never a clear.
/// </summary>
public sealed class StageStars
{
    public const string FolderName = "Records";
    public const string FileName = "StageStars.json";
    public const int MaxStars = 3;

    private const string Tag = "[StageStars] ";
    private const string StarsMember = "Stars";
    private const int MaxFileBytes = 64 * 1024;

    private readonly Dictionary<int, int> m_Best = [];

    /// <summary>The stars of a clear: one, one more without a hint, one more on the first try.</summary>
    public static int Of(bool usedHint, int tries) => 1 + (usedHint ? 0 : 1) + (tries == 1 ? 1 : 0);

    /// <summary>The best stars earned on the stage of this row, 0 when none.</summary>
    public int Best(int stageId) => m_Best.TryGetValue(stageId, out var stars) ? stars : 0;

    /// <summary>The stored record; a missing or unreadable file gives none.</summary>
    public static StageStars Load()
    {
        var record = new StageStars();
        var path = SideFiles.PathOf(FolderName, FileName);
        var bytes = path is null ? null : SideFiles.TryRead(path, MaxFileBytes, out var failure);
        if (bytes is null)
        {
            return record;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(StarsMember, out var stars)
                && stars.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in stars.EnumerateObject())
                {
                    if (int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0
                        && entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var count))
                    {
                        record.m_Best[id] = Math.Clamp(count, 0, MaxStars);
                    }
                }
            }
        }
        catch (JsonException ex)
        {
            Debug.LogWarning(Tag + "The stars file is not readable and starts over: " + ex.Message);
        }

        return record;
    }

    /// <summary>Keeps <paramref name="stars"/> for the stage when they beat its best; true when they did.</summary>
    public bool Record(int stageId, int stars)
    {
        if (stageId < 1 || stars <= Best(stageId))
        {
            return false;
        }

        m_Best[stageId] = Math.Min(stars, MaxStars);
        Save();
        return true;
    }

    private void Save()
    {
        var path = SideFiles.PathOf(FolderName, FileName);
        if (path is null)
        {
            return;
        }

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(StarsMember);
            foreach (var (id, stars) in m_Best.OrderBy(static p => p.Key))
            {
                writer.WriteNumber(id.ToString(CultureInfo.InvariantCulture), stars);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        if (SideFiles.TryWriteAtomically(path, buffer.WrittenSpan) is { } failure)
        {
            Debug.LogWarning(Tag + failure + "; the stars are kept for this run only.");
        }
    }
}
