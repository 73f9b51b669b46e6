/*
 * Checks the stage objects that the shipped master data and kind data describe, from the built
 * object down to the geometry of one collider shape. MasterIds supplies the ids from the master
 * JSON, and each case builds its object in an InGameObjectWorld that xUnit creates anew per case
 * and Dispose tears down. Hints and backgrounds are loaded as templates and instantiated without a
 * parent. The second class needs no world: it hands text to the kind parser and a ShapeSpec to the
 * arc cutter, then inspects the results.
 */
using System.Text.Json;
using Engine;
using Engine.Headless;
using Engine.Physics;

namespace App.Tests.Play.Objects;

public sealed class TemplateTests : IDisposable
{
    private readonly InGameObjectWorld m_World = new();

    /// <summary>
    /// Reads the ids straight from the JSON, so a row added to Items becomes a test case with no
    /// edit here. It must stay static because MemberData calls it without a test instance.
    /// </summary>
    public static TheoryData<int> MasterIds()
    {
        var json = File.ReadAllText(Path.Combine(Resources.ContentRoot, "Data", "StageObjectMaster.json"));
        var data = new TheoryData<int>();
        foreach (var row in JsonDocument.Parse(json).RootElement.GetProperty("Items").EnumerateArray())
        {
            data.Add(row.GetProperty("m_Id").GetInt32());
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MasterIds))]
    public void EveryMasterRowBuildsItsObjectHintAndIcon(int id)
    {
        var obj = m_World.Create(id, 0f, 0f);
        Assert.Equal(id, obj.Id);
        Assert.NotNull(obj.Rigidbody);
        Assert.True(obj.Rigidbody!.IsKinematic);
        Assert.NotNull(obj.Icon);

        // D4 pads the id to four digits, so id 7 asks for obj_0007 and id 1001 for obj_1001.
        var iconPath = string.Format(System.Globalization.CultureInfo.InvariantCulture, "StageObject/Icon/obj_{0:D4}", id);
        var icon = Resources.Load<Sprite>(iconPath);
        Assert.NotNull(icon);
        var pixels = ((HeadlessTexture)icon!.Texture).Pixels;
        var opaque = 0;
        // Pixels hold four bytes each with alpha last, so starting at 3 and stepping by 4 visits
        // the alpha values alone.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            opaque += pixels[i] > 200 ? 1 : 0;
        }

        // Dividing by 4 gives the pixel count and by 20 a twentieth of it: a 128 by 128 icon has
        // 16384 pixels and needs more than 819 nearly opaque ones. The check after it wants the
        // first pixel fully transparent, which a filled background would fail.
        Assert.True(opaque > pixels.Length / 4 / 20, "icon " + iconPath + " is nearly empty");
        Assert.Equal(0, pixels[3]);

        var hint = Resources.LoadRequired<Template>(StageObjectMasterData.GetHintResourcePath(id)).Instantiate(null, false);
        // A hint is only a picture. A collider, a body or a StageObject on it would let it take
        // part in the play it is meant to illustrate.
        Assert.Empty(hint.GetComponentsInChildren<Collider2D>(true));
        Assert.Empty(hint.GetComponentsInChildren<Rigidbody2D>(true));
        Assert.Null(hint.GetComponent<StageObject>());
        var ghost = hint.GetComponentsInChildren<ShapeRenderer>(true);
        // The start's hint may have no shapes at all; the alpha check below then passes over an
        // empty array.
        if (id != StageObjectMasterData.StartId)
        {
            Assert.NotEmpty(ghost);
        }

        Assert.All(ghost, r => Assert.True(r.Color.A <= StageObjectTemplates.GhostAlpha + 1e-3f));
    }

    [Theory]
    [InlineData(9, typeof(Balloon))]
    [InlineData(10, typeof(DropBall))]
    [InlineData(11, typeof(RotateBoard))]
    [InlineData(12, typeof(SurprisedBox))]
    public void GimmicksHaveAPartWithItsOwnBodyAndBothStates(int id, Type kind)
    {
        var obj = m_World.Create(id, 0f, 0f);
        var gimmick = (ReleasedPartGimmick)obj.GameObject.GetComponent(kind)!;
        Assert.NotNull(gimmick);
        var bodies = obj.GetComponentsInChildren<Rigidbody2D>(true);
        // One body belongs to the object and one to the part it releases, and both must be
        // kinematic when freshly built.
        Assert.Equal(2, bodies.Length);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        var controller = gimmick.Animator!.Controller!;
        Assert.NotNull(controller.FindState("Idle"));
        Assert.NotNull(controller.FindState("Action"));
        // The clip names its handler by string, so nameof keeps this check in step when PlaySe is
        // renamed. The AnimationHandler asserted next is the component that declares that method.
        Assert.Contains(controller.FindState("Action")!.Clip.Events, e => e.FunctionName == nameof(AnimationHandler.PlaySe));
        Assert.NotNull(obj.GetComponent<AnimationHandler>());
    }

    [Fact]
    public void KindFilesSayWhatStaysInPlaceAndHowItTurns()
    {
        var kinds = StageObjectTemplates.Kinds;
        // These lists are kept by hand: a new kind goes unchecked until its id is added to one of
        // them.
        int[] staying = [1, 2, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 1002];
        int[] falling = [3, 6, 7, 1001];
        Assert.All(staying, id => Assert.True(kinds[id].IsKinematic, "kind " + id));
        Assert.All(falling, id => Assert.False(kinds[id].IsKinematic, "kind " + id));
        Assert.Equal(StageObject.RotateType.None, kinds[7].Rotate);
        Assert.Equal(StageObject.RotateType.RotationHalf, kinds[14].Rotate);
        Assert.Equal(StageObject.RotateType.Rotation, kinds[1].Rotate);
    }

    [Fact]
    public void StartCarriesTheCharacterAndGoalASensorThatStaysASensor()
    {
        var start = m_World.Create(StageObjectMasterData.StartId, 0f, 0f);
        Assert.NotNull(start.GetComponent<Player>());
        var goal = m_World.Create(StageObjectMasterData.GoalId, 1f, 0f);
        Assert.NotNull(goal.GetComponent<Goal>());
        // The goal's colliders are missing from its own Colliders list yet found among its
        // children. They must still be triggers after Play is broadcast, or the character would
        // bump into the goal.
        Assert.Empty(goal.Colliders);
        var sensors = goal.GetComponentsInChildren<Collider2D>(true);
        Assert.NotEmpty(sensors);
        m_World.Host.Step();
        m_World.Broadcast(global::App.Play.Flow.InGame.Event.Play);
        Assert.All(sensors, s => Assert.True(s.IsTrigger));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void BackgroundsDrawASkyWithDriftingClouds(int id)
    {
        var bg = Resources.LoadRequired<Template>(Stage.GetBgAssetPath(id)).Instantiate(null, false);
        Assert.NotNull(bg.GetComponent<SkyBackdrop>());
        Assert.NotEmpty(bg.GetComponentsInChildren<BgClowd>());
        Assert.NotEmpty(bg.GetComponentsInChildren<ShapeRenderer>());
    }

    [Fact]
    public void BackgroundsDifferPerColourGroup()
    {
        // The set merges equal colours, so it reaches five only if no two backgrounds share a top
        // colour.
        var tops = new HashSet<Color>();
        for (var id = 1; id <= 5; id++)
        {
            var bg = Resources.LoadRequired<Template>(Stage.GetBgAssetPath(id)).Instantiate(null, false);
            tops.Add(bg.GetComponent<SkyBackdrop>()!.Top);
        }

        Assert.Equal(5, tops.Count);
    }

    public void Dispose() => m_World.Dispose();
}

public sealed class StageObjectKindTests
{
    /// <summary>
    /// The cases are an unknown rotate name, an unknown gimmick type, colliders given as an object,
    /// and empty text. ThrowsAny also accepts exceptions derived from JsonException, which Throws
    /// would reject.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,\"rotate\":\"Sideways\"}")]
    [InlineData("{\"id\":1,\"gimmick\":{\"type\":\"Catapult\"}}")]
    [InlineData("{\"id\":1,\"colliders\":{}}")]
    [InlineData("")]
    public void AMalformedKindFileIsRefused(string json) =>
        Assert.ThrowsAny<JsonException>(() => StageObjectKind.Parse(json));

    [Fact]
    public void AnArcIsCutIntoConvexPiecesAlongItsBand()
    {
        // A quarter turn in 4 segments gives pieces of 22.5 degrees. The band is centred on radius
        // 1 with thickness 0.2, so each corner lies 0.9 or 1.1 from the offset point.
        var arc = new ShapeSpec { Shape = "arc", Offset = [1f, 0f], Radius = 1f, From = 90f, To = 180f, Thickness = 0.2f, Segments = 4 };
        var pieces = arc.ArcPieces();
        Assert.Equal(4, pieces.Length);
        foreach (var quad in pieces)
        {
            Assert.Equal(4, quad.Length);
            foreach (var p in quad)
            {
                var r = System.Numerics.Vector2.Distance(p, new System.Numerics.Vector2(1f, 0f));
                Assert.True(MathF.Abs(r - 0.9f) < 1e-4f || MathF.Abs(r - 1.1f) < 1e-4f);
            }

            // Counter-clockwise: a positive signed area.
            var area = 0f;
            for (var i = 0; i < 4; i++)
            {
                var a = quad[i];
                // The modulo joins the last corner back to the first. The sum is twice the area,
                // which does not matter here since only its sign is tested.
                var b = quad[(i + 1) % 4];
                area += (a.X * b.Y) - (b.X * a.Y);
            }

            Assert.True(area > 0f);
        }
    }
}
