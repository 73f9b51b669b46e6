using System.Buffers;
using System.Text.Json;
using Engine;

namespace App.Published;

/// <summary>
/// Whether the game tells the stage server about the player's clears, and the clears it has not managed to tell yet.
/// Kept in a small file of its own, read each time it is asked for, so the menu and the clear reports never disagree.
/// </summary>
public sealed class PublishedSettings
{
    /// <summary>Clears kept for a later try; more are dropped, oldest first.</summary>
    public const int MaxPendingClears = 64;

    private const string Tag = "[PublishedStages] ";
    private const string SendClearsMember = "SendClears";
    private const string PendingClearsMember = "PendingClears";
    private const int MaxFileBytes = 16 * 1024;

    private readonly List<int> m_PendingClears = [];

    /// <summary>On unless the player turned it off.</summary>
    public bool SendClears { get; set; } = true;

    public IReadOnlyList<int> PendingClears => m_PendingClears;

    /// <summary>The stored settings; a missing or unreadable file gives the defaults.</summary>
    public static PublishedSettings Load()
    {
        var settings = new PublishedSettings();
        var path = PublishedFiles.PathOf(PublishedFiles.SettingsFileName);
        var bytes = path is null ? null : SideFiles.TryRead(path, MaxFileBytes, out _);
        if (bytes is null)
        {
            return settings;
        }

        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return settings;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                JsonCells.RequireTextName(ref reader);
                if (reader.ValueTextEquals(SendClearsMember))
                {
                    settings.SendClears = JsonCells.ReadBool(ref reader);
                }
                else if (reader.ValueTextEquals(PendingClearsMember))
                {
                    foreach (var id in JsonCells.ReadIntList(ref reader))
                    {
                        settings.AddPending(id);
                    }
                }
                else
                {
                    reader.Skip();
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // A damaged file is as good as none: sharing stays on, as for a new player.
            return new PublishedSettings();
        }

        return settings;
    }

    /// <summary>Turns sharing on or off; off also forgets the clears not yet told.</summary>
    public static void SaveSendClears(bool send)
    {
        var settings = Load();
        settings.SendClears = send;
        if (!send)
        {
            settings.m_PendingClears.Clear();
        }

        settings.Save();
    }

    public void AddPending(int id)
    {
        if (id < 1 || m_PendingClears.Contains(id))
        {
            return;
        }

        if (m_PendingClears.Count >= MaxPendingClears)
        {
            m_PendingClears.RemoveAt(0);
        }

        m_PendingClears.Add(id);
    }

    public bool RemovePending(int id) => m_PendingClears.Remove(id);

    /// <summary>Writes the file at once; a failure is logged and changes nothing on the disk.</summary>
    public void Save()
    {
        var path = PublishedFiles.PathOf(PublishedFiles.SettingsFileName);
        if (path is null)
        {
            return;
        }

        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteBoolean(SendClearsMember, SendClears);
            writer.WriteStartArray(PendingClearsMember);
            foreach (var id in m_PendingClears)
            {
                writer.WriteNumberValue(id);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        if (SideFiles.TryWriteAtomically(path, buffer.WrittenSpan) is { } failure)
        {
            Debug.LogWarning(Tag + "The clear-sharing setting was not saved: " + failure + ".");
        }
    }
}
