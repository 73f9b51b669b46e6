using System.Numerics;
using System.Text.Json;

namespace App.Tests.Stages;

/// <summary>Where each official stage's character waits for play, against the background drawn behind it.</summary>
public sealed class StartAndSceneryTests
{
    // Stars are specks; a sun or a moon is a disc the character could vanish into.
    private const float SpeckDiameter = 0.3f;

    // The character's disc, a little more than its radius, so that its outline shows against the sky all round.
    private const float CharacterReach = 0.45f;

    private static string Resource(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "Resources", "InGame", .. parts]);

    private static List<(Vector2 Centre, float Radius)> Discs(int bg)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Resource("Bg", $"Bg_{bg:D4}.json")));
        var discs = new List<(Vector2, float)>();
        foreach (var shape in doc.RootElement.GetProperty("scenery").EnumerateArray())
        {
            // The hills are discs too, but far below any start; the test holds for them as well.
            if (shape.GetProperty("shape").GetString() == "circle" && shape.GetProperty("size")[0].GetSingle() is var size && size >= SpeckDiameter)
            {
                var offset = shape.GetProperty("offset");
                discs.Add((new Vector2(offset[0].GetSingle(), offset[1].GetSingle()), size * 0.5f));
            }
        }

        return discs;
    }

    // Stage 8 once started its character on the morning sun, a yellow character on a yellow disc.
    [Fact]
    public void No_official_stage_starts_its_character_on_a_sun_or_moon_of_its_background()
    {
        var discs = Enumerable.Range(1, 5).ToDictionary(bg => bg, Discs);
        // The game draws the background its stage table names; the board file names one too, and both must be clear.
        using var master = JsonDocument.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(Resource("Stage"))!, "..", "Data", "StageMaster.json")));
        var tableBg = master.RootElement.GetProperty("Items").EnumerateArray().ToDictionary(r => r.GetProperty("m_Id").GetInt32(), r => r.GetProperty("m_BgId").GetInt32());
        var boards = Directory.GetFiles(Resource("Stage"), "Stage_*.json").Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(boards);
        var onDisc = new List<string>();
        foreach (var file in boards)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            if (!root.TryGetProperty("start", out var start))
            {
                continue;
            }

            var at = new Vector2(start.GetProperty("x").GetSingle(), start.GetProperty("y").GetSingle());
            var id = int.Parse(Path.GetFileNameWithoutExtension(file)["Stage_".Length..], System.Globalization.CultureInfo.InvariantCulture);
            foreach (var bg in new[] { root.GetProperty("bg").GetInt32(), tableBg.GetValueOrDefault(id, root.GetProperty("bg").GetInt32()) }.Distinct())
            foreach (var (centre, radius) in discs[bg])
            {
                if (Vector2.Distance(at, centre) < radius + CharacterReach)
                {
                    onDisc.Add(Path.GetFileNameWithoutExtension(file) + " starts at " + at + " on the disc at " + centre + " of Bg_" + bg.ToString("D4", System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }

        Assert.True(onDisc.Count == 0, string.Join("\n", onDisc));
    }
}
