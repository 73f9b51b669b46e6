using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Tasks;

namespace App.Play.Objects;

/// <summary>
/// Reads the board's object kinds, the character and the backgrounds from their files, registers their templates
/// and paints the kinds' icons, either at once or one piece of work at a time. Each game has one, behind
/// <see cref="StageObjectTemplates"/>.
/// </summary>
internal sealed class StageObjectCatalog
{
    // A kind's icon is a function of its file alone, so games that read the same file share one painting: the
    // pixels, never the texture, which belongs to each game's own device.
    private static readonly ConcurrentDictionary<string, Icon> s_Painted = new(StringComparer.Ordinal);

    private readonly object m_Gate = new();
    private readonly Dictionary<int, string> m_Sources = [];
    private readonly Dictionary<int, StageObjectKind> m_Kinds = [];
    private readonly HashSet<int> m_Icons = [];
    private IEnumerator<bool>? m_Reading;
    private IEnumerator<PixelCanvas?>? m_Painting;
    private int m_PaintingId;
    private string? m_ReportedMissing;
    private bool m_Registered;

    public IReadOnlyDictionary<int, StageObjectKind> Kinds
    {
        get
        {
            lock (m_Gate)
            {
                return new Dictionary<int, StageObjectKind>(m_Kinds);
            }
        }
    }

    public bool IsComplete
    {
        get
        {
            lock (m_Gate)
            {
                return m_Registered && m_Icons.Count == m_Kinds.Count;
            }
        }
    }

    /// <summary>Does everything still left, now.</summary>
    public void Complete()
    {
        lock (m_Gate)
        {
            while (Step())
            {
            }
        }
    }

    /// <summary>
    /// One piece of work a frame, from the next frame on (the one that asks is busy enough), until nothing is left;
    /// what <see cref="Complete"/> did meanwhile is not done twice.
    /// </summary>
    public async Task Preload(CancellationToken token = default)
    {
        bool more;
        do
        {
            await FrameTask.NextFrame(token);
            lock (m_Gate)
            {
                more = Step();
            }
        }
        while (more);
    }

    // One piece of work: a kind file read, or else a shape of an icon painted. False when nothing is left to do now.
    private bool Step()
    {
        if (!m_Registered)
        {
            m_Reading ??= ReadAll().GetEnumerator();
            if (m_Reading.MoveNext())
            {
                return true;
            }

            m_Reading.Dispose();
            m_Reading = null;
            if (!m_Registered)
            {
                return false;
            }
        }

        return PaintNextIcon();
    }

    // Yields after each file; at the end the kinds count as registered when there was at least one (else a later
    // call looks again).
    private IEnumerable<bool> ReadAll()
    {
        var kindDir = Path.Combine(Resources.ContentRoot, StageObjectTemplates.KindFolder);
        if (!Directory.Exists(kindDir))
        {
            // Every stage asks again; the fault is told once.
            if (m_ReportedMissing != kindDir)
            {
                m_ReportedMissing = kindDir;
                Debug.LogError("[StageObjectTemplates] No object kinds at \"" + kindDir + "\"");
            }

            yield break;
        }

        foreach (var file in Directory.GetFiles(kindDir, "obj_*.json").Order(StringComparer.Ordinal))
        {
            string? source = null;
            var kind = ReadFile(file, text =>
            {
                source = text;
                return StageObjectKind.Parse(text);
            });
            if (kind is not null)
            {
                m_Kinds[kind.Id] = kind;
                m_Sources[kind.Id] = source!;
                Resources.RegisterTemplate(StageObjectMasterData.GetResourcePath(kind.Id), () => StageObjectBuilder.Build(kind, false));
                Resources.RegisterTemplate(StageObjectMasterData.GetHintResourcePath(kind.Id), () => StageObjectBuilder.Build(kind, true));
            }

            yield return true;
        }

        var playerFile = Path.Combine(Resources.ContentRoot, Player.AssetPath + ".json");
        var player = ReadFile(playerFile, StageObjectKindReader.ReadPlayer) ?? new PlayerSpec();
        Resources.RegisterTemplate(Player.AssetPath, () => StageObjectBuilder.BuildPlayer(player));

        var bgDir = Path.Combine(Resources.ContentRoot, StageObjectTemplates.BgFolder);
        if (Directory.Exists(bgDir))
        {
            foreach (var file in Directory.GetFiles(bgDir, "Bg_*.json").Order(StringComparer.Ordinal))
            {
                var bg = ReadFile(file, StageObjectKindReader.ReadBackground);
                if (bg is not null)
                {
                    var path = StageObjectTemplates.BgFolder + "/" + Path.GetFileNameWithoutExtension(file);
                    Resources.RegisterTemplate(path, () => BgBuilder.Build(path, bg));
                }
            }
        }

        m_Registered = m_Kinds.Count > 0;
    }

    // A shape of the icon being painted, or the finished icon made a texture; false when every icon is done.
    private bool PaintNextIcon()
    {
        var device = EngineRuntime.CurrentOrNull?.Graphics;
        if (device is null)
        {
            return false;
        }

        if (m_Painting is null)
        {
            foreach (var (id, kind) in m_Kinds)
            {
                if (!m_Icons.Contains(id))
                {
                    if (m_Sources.TryGetValue(id, out var source) && s_Painted.TryGetValue(source, out var painted))
                    {
                        m_Icons.Add(id);
                        AddIcon(device, id, painted);
                        return true;
                    }

                    m_PaintingId = id;
                    m_Painting = StageObjectIcon.PaintInSteps(kind).GetEnumerator();
                    break;
                }
            }

            if (m_Painting is null)
            {
                return false;
            }
        }

        if (m_Painting.MoveNext() && m_Painting.Current is null)
        {
            return true;
        }

        var canvas = m_Painting.Current;
        m_Painting.Dispose();
        m_Painting = null;
        m_Icons.Add(m_PaintingId);
        var icon = canvas is null ? new Icon(0, 0, null) : new Icon(canvas.Width, canvas.Height, canvas.ToRgba());
        if (m_Sources.TryGetValue(m_PaintingId, out var kindFile))
        {
            s_Painted.TryAdd(kindFile, icon);
        }

        AddIcon(device, m_PaintingId, icon);
        return true;
    }

    private static void AddIcon(IGraphicsDevice device, int id, Icon icon)
    {
        if (icon.Rgba is null)
        {
            return;
        }

        var path = StageObjectTemplates.GetIconPath(id);
        var texture = device.CreateTexture(path, icon.Width, icon.Height, icon.Rgba);
        Resources.RegisterAsset(path, new Sprite(path, texture, new Rect(0, 0, icon.Width, icon.Height), new Vector2(0.5f, 0.5f), icon.Width));
    }

    private static T? ReadFile<T>(string file, Func<string, T> parse)
        where T : class
    {
        try
        {
            return parse(File.ReadAllText(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError("[StageObjectTemplates] \"" + file + "\" could not be read: " + ex.Message);
            return null;
        }
    }

    // A painted icon as pixels: none when the kind has no picture.
    private sealed record Icon(int Width, int Height, byte[]? Rgba);
}
