/*
 * Checks transform arithmetic: reparenting, world and local conversion, and the anchor layout of
 * UI rectangles. Expected values are either worked out by hand in the theory tables or recomputed
 * from the world matrix, so the code under test is not compared with itself alone. Float results
 * are compared to three or four decimals, since rotations by 90 degrees leave small residues. Each
 * test builds its own small hierarchy in the headless host.
 */
using System.Numerics;
using Engine.Headless;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The child starts at world (1, 0). With a parent turned by 90 degrees and scaled by 2,
    /// keeping the world place means undoing both: (1, 0) turned back gives (0, -1), and halving
    /// gives (0, -0.5). Keeping the local place instead sends (1, 0) to (2, 0) and then to (0, 2),
    /// so the world x is 0.
    /// </summary>
    public static TheoryData<float, float, float, bool, float, float, float> Reparenting => new()
    {
        // parent x, parent angle, parent scale, keep world, expected local x, local y, world x after
        { 2f, 0f, 1f, true, -1f, 0f, 1f },
        { 2f, 0f, 1f, false, 1f, 0f, 3f },
        { 0f, 90f, 1f, true, 0f, -1f, 1f },
        { 0f, 90f, 2f, true, 0f, -0.5f, 1f },
        { 0f, 90f, 2f, false, 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Reparenting))]
    public void Reparenting_keeps_world_or_local_placement(float px, float pangle, float pscale, bool keepWorld, float lx, float ly, float wx)
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(px, 0, 0);
        parent.Transform.LocalEulerZ = pangle;
        parent.Transform.LocalScale = new Vector3(pscale, pscale, 1);
        var child = new GameObject("c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        child.Transform.SetParent(parent.Transform, keepWorld);

        Assert.Equal(lx, child.Transform.LocalPosition.X, 4);
        Assert.Equal(ly, child.Transform.LocalPosition.Y, 4);
        Assert.Equal(wx, child.Transform.Position.X, 4);
    }

    [Fact]
    public void World_values_follow_the_parent_and_angles_read_from_0_to_360()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Turning by 270 degrees equals turning by -90, which carries the child's local (0, 1) to
        // world (1, 0).
        parent.Transform.EulerZ = 270f;
        Assert.Equal(1f, child.Transform.Position.X, 4);
        Assert.Equal(0f, child.Transform.Position.Y, 4);
        Assert.Equal(270f, child.Transform.EulerZ, 3);

        // Angles are read back within one positive turn, so -5 comes back as 355.
        child.Transform.EulerZ = -5f;
        Assert.Equal(355f, child.Transform.EulerZ, 3);
        // The parent is still turned here, so the setter has to convert the world point into the
        // parent's space for it to read back unchanged.
        child.Transform.Position = new Vector3(3, 4, 0);
        Assert.Equal(new Vector3(3, 4, 0), Round(child.Transform.Position));
    }

    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("reparented")]
    [InlineData("own position")]
    public void Points_brought_into_local_space_follow_every_move_above(string move)
    {
        var top = new GameObject("top");
        var parent = new GameObject("p", top.Transform);
        var child = new GameObject("c", parent.Transform);
        var elsewhere = new GameObject("elsewhere");
        elsewhere.Transform.LocalPosition = new Vector3(-7f, 2f, 0f);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var world = new Vector3(4f, 3f, 0f);
        // This read before the move matters: if an inverse were kept from it, the comparison after
        // the move would expose the stale value. Here the child sits at (1, 0), so (4, 3) becomes
        // (3, 3).
        Assert.Equal(new Vector3(3f, 3f, 0f), Round(child.Transform.InverseTransformPoint(world)));

        switch (move)
        {
            case "grandparent moved":
                top.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
                break;
            case "parent turned":
                // The child moves to world (0, 1), so the offset (4, 2) turned back by 90 degrees
                // gives the local point (2, -4).
                parent.Transform.EulerZ = 90f;
                break;
            case "parent scaled":
                parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "reparented":
                // Passing false keeps the parent's local position, so the child jumps to world
                // (-6, 2) and the local point becomes (10, 1).
                parent.Transform.SetParent(elsewhere.Transform, false);
                break;
            default:
                child.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
                break;
        }

        // Inverts the world matrix directly, as a second route to the same answer as
        // InverseTransformPoint.
        var expected = Vector3.Transform(world, Matrix4x4.Invert(child.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
        Assert.Equal(Round(expected), Round(child.Transform.InverseTransformPoint(world)));
        // Going to local space and back must return the starting point, which ties the two
        // conversions together.
        Assert.Equal(Round(world), Round(child.Transform.TransformPoint(child.Transform.InverseTransformPoint(world))));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // Putting "a" under its own child would close a loop in the hierarchy, so SetParent throws
        // instead.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Width is the anchor span times the parent's 400 plus the size delta, and the left edge is
    /// minus the pivot times that width. In the third row 400 - 20 gives 380 with the edge at 0; in
    /// the last the anchors coincide, so the width is 80 and pivot 1 puts the edge at -80.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float, float> RectCases => new()
    {
        // anchorMin x,y  anchorMax x,y  pivot x,y  sizeDelta w,h  -> rect min x, width
        { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, -50f, 100f },
        { 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -200f, 400f },
        { 0f, 0f, 1f, 1f, 0f, 0f, -20f, -20f, 0f, 380f },
        { 0f, 1f, 0f, 1f, 1f, 1f, 80f, 40f, -80f, 80f },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Rect_transforms_lay_out_by_anchors_pivot_and_size(float amx, float amy, float axx, float axy, float px, float py, float sw, float sh, float minX, float width)
    {
        var parent = GameObject.CreateUI("parent");
        parent.RectTransform!.SizeDelta = new Vector2(400, 300);
        var child = GameObject.CreateUI("child", parent.Transform).RectTransform!;
        child.AnchorMin = new Vector2(amx, amy);
        child.AnchorMax = new Vector2(axx, axy);
        child.Pivot = new Vector2(px, py);
        child.SizeDelta = new Vector2(sw, sh);

        Assert.Equal(minX, child.Rect.XMin, 3);
        Assert.Equal(width, child.Rect.Width, 3);
    }

    [Fact]
    public void Rect_offsets_and_world_rect_agree()
    {
        var parent = GameObject.CreateUI("parent");
        parent.RectTransform!.SizeDelta = new Vector2(400, 300);
        // Centres the 400 by 300 parent so that its corner lies at the world origin, which lets
        // the child's offsets be read directly as world coordinates.
        parent.Transform.LocalPosition = new Vector3(200, 150, 0);
        var child = GameObject.CreateUI("child", parent.Transform).RectTransform!;
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        // The child runs from (10, 20) to (400 - 30, 300 - 40) = (370, 260), hence 360 by 240.
        Assert.Equal(new Rect(10, 20, 360, 240), child.WorldRect);
        // The size delta is the upper offset minus the lower one: (-30 - 10, -40 - 20).
        Assert.Equal(new Vector2(-40, -60), child.SizeDelta);

        parent.RectTransform.SizeDelta = new Vector2(500, 300);
        // Stretched anchors follow the parent, so the same delta of -40 now gives 500 - 40.
        Assert.Equal(460f, child.WorldRect.Width, 3);
    }

    /// <summary>
    /// Makes exact Vector3 equality usable by removing float noise beyond four decimals.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
