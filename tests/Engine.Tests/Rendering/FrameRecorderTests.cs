/*
 * Checks a recorder that stands between drawing code and a graphics device, and redraws just the
 * parts of the screen that changed. A test draws a frame into the recorder, calls Present and then
 * reads Damage and what reached the GridDevice. Present's argument tells whether the target still
 * holds the last frame. Scene supplies the frames: a list of items that can be drawn to the
 * recorder or straight to a device, so both ways can be compared.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class FrameRecorderTests
{
    private const int W = 120;
    private const int H = 160;

    /// <summary>
    /// Used for both ends of the gradient, so the sky is one flat colour.
    /// </summary>
    private static readonly Color s_SkyColor = Color.FromBytes(120, 200, 240);

    // The whole promise: a target that keeps the last frame and gets only the damage ends up with exactly the
    // picture a fresh target gets from the whole frame, whatever moved, changed, appeared, vanished or swapped.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Drawn_in_parts_equals_drawn_whole_over_many_changing_frames(int seed)
    {
        // One seeded generator drives the first scene and all later changes, so a failing frame
        // comes back on the next run. Adding or reordering a draw from it changes the whole
        // sequence.
        var rng = new System.Random(seed);
        var font = new CountingFont();
        var scene = Scene.Random(rng, 14);
        // Lives through all the frames, so a mistake in one frame's damage stays visible in later
        // ones; the device it is compared with is new for each frame.
        var kept = new GridDevice(W, H);
        var recorder = new FrameRecorder(kept);
        var partial = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            scene.Change(rng);
            scene.Draw(recorder, font);
            recorder.Present(true);
            if (!recorder.Damage.IsFull)
            {
                partial++;
            }

            var whole = new GridDevice(W, H);
            scene.Draw(whole, font);
            Assert.True(whole.Pixels.AsSpan().SequenceEqual(kept.Pixels), "frame " + frame + " differs");
        }

        // Most frames change a little: they must really have been drawn in parts for this to prove anything.
        Assert.True(partial > 100, partial + " frames drawn in parts");
    }

    [Fact]
    public void An_unchanged_frame_draws_nothing()
    {
        var grid = new GridDevice(W, H);
        var recorder = new FrameRecorder(grid);
        var scene = Scene.Fixed();
        scene.Draw(recorder, null);
        recorder.Present(true);
        // Present(true) claims a kept frame, but the first one has no predecessor to compare with
        // and is drawn whole.
        Assert.True(recorder.Damage.IsFull);
        // Forgets the first frame's calls, so the check below sees the second frame alone.
        grid.Calls.Clear();

        scene.Draw(recorder, null);
        recorder.Present(true);

        Assert.True(recorder.Damage.IsEmpty);
        Assert.Empty(grid.Calls);
    }

    [Fact]
    public void A_moved_shape_redraws_its_old_and_new_box_over_the_sky_and_nothing_else()
    {
        var grid = new GridDevice(W, H);
        var recorder = new FrameRecorder(grid);
        var scene = Scene.Fixed();
        scene.Draw(recorder, null);
        recorder.Present(true);
        grid.Calls.Clear();
        grid.ScissorAtCall.Clear();

        scene.Items[0] = scene.Items[0] with { Box = new Rect(14f, 10f, 20f, 20f) };
        scene.Draw(recorder, null);
        recorder.Present(true);

        // The old box (10..30) and the new (14..34), each widened by a pixel.
        var r = Assert.Single(recorder.Damage.Rects);
        // The two widened boxes overlap and become one: 9..35 across and 9..31 down, which is 26
        // by 22.
        Assert.Equal(new Rect(9f, 9f, 26f, 22f), r);
        // The opaque sky hides the clear, and the far shape is not touched.
        Assert.Equal(["Gradient", "Convex"], grid.Calls);
        // The scissor is given by its edges, left, top, right and bottom, not by a size.
        Assert.All(grid.ScissorAtCall, s => Assert.Equal((9, 9, 35, 31), s));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_last_frame_on_the_target_everything_is_drawn(bool invalidate)
    {
        var grid = new GridDevice(W, H);
        var recorder = new FrameRecorder(grid);
        var scene = Scene.Fixed();
        scene.Draw(recorder, null);
        recorder.Present(true);
        grid.Calls.Clear();

        // The same frame again, which would draw nothing if the last one were still trusted to be
        // on the target.
        scene.Draw(recorder, null);
        if (invalidate)
        {
            recorder.Invalidate();
        }

        // The flag picks one of two ways to lose the last frame: Invalidate followed by
        // Present(true), or Present(false) on its own.
        recorder.Present(invalidate);

        Assert.True(recorder.Damage.IsFull);
        Assert.Equal(["Gradient", "Convex", "Convex", "Convex"], grid.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_call_added_or_removed_in_the_middle_damages_only_its_own_box(bool add)
    {
        var grid = new GridDevice(W, H);
        // With room for 32 rectangles and a share of 2, the region neither joins for lack of space
        // nor falls back to the whole screen, so damage to other boxes would show up as extra
        // rectangles.
        var recorder = new FrameRecorder(grid, new DamageRegion(maxRects: 32, wholeScreenShare: 2f));
        var row = new Scene();
        for (var i = 0; i < 12; i++)
        {
            // Boxes 6 wide every 9 units stay 1 apart even when widened by a pixel: 3..11, then
            // 12..20. The differing colours make the calls distinct.
            row.Items.Add(new Item(ItemKind.Box, new Rect(4f + (i * 9f), 100f, 6f, 6f), Color.FromBytes((byte)(i * 20), 90, 40)));
        }

        var dialog = new Item(ItemKind.Box, new Rect(40f, 20f, 30f, 20f), Color.White);
        if (!add)
        {
            // Placed in the middle, so that the six calls after it shift by one place. They must
            // still be matched with their earlier selves and cause no damage.
            row.Items.Insert(6, dialog);
        }

        row.Draw(recorder, null);
        recorder.Present(true);
        if (add)
        {
            row.Items.Insert(6, dialog);
        }
        else
        {
            row.Items.RemoveAt(6);
        }

        row.Draw(recorder, null);
        recorder.Present(true);

        Assert.Equal(new Rect(39f, 19f, 32f, 22f), Assert.Single(recorder.Damage.Rects));
    }

    // A list's opaque backing under a scrolled region hides the sky and everything else drawn before it.
    [Theory]
    [InlineData("upright", 255, false)]
    [InlineData("upright", 254, true)] // see-through: what is under it shows
    [InlineData("short", 255, true)] // its edge at 39.5 leaves the damage's first column (39..40) half painted
    [InlineData("diamond", 255, false)] // a turned panel whose inside holds the damage with a pixel to spare
    [InlineData("sliver", 255, true)] // a turned panel the damage pokes out of
    public void An_opaque_panel_under_the_damage_hides_what_was_drawn_before_it(string panel, int alpha, bool skyDrawn)
    {
        var grid = new GridDevice(W, H);
        var recorder = new FrameRecorder(grid);
        // The damage will be 39..55 by 39..51, the two box positions joined and widened. In the
        // diamond its farthest corner, (39, 39), gives 21/60 + 11/50 = 0.57, well below the 1 of
        // the edge. The last shape starts at x = 45 and leaves the left part bare.
        Vector2[] shape = panel switch
        {
            "upright" => [new(20f, 20f), new(20f, 120f), new(100f, 120f), new(100f, 20f)],
            "short" => [new(39.5f, 20f), new(39.5f, 120f), new(100f, 120f), new(100f, 20f)],
            "diamond" => [new(60f, 0f), new(0f, 50f), new(60f, 100f), new(120f, 50f)],
            _ => [new(60f, 30f), new(45f, 45f), new(60f, 60f), new(75f, 45f)],
        };
        var box = new Rect(40f, 40f, 10f, 10f);
        Span<Vector2> quad = stackalloc Vector2[4];
        // The first round fills the target, the second draws the box 4 to the right. Clearing the
        // calls at the top of the loop leaves the second round's for the check.
        for (var frame = 0; frame < 2; frame++)
        {
            grid.Calls.Clear();
            recorder.FillGradient(new Rect(0f, 0f, W, H), s_SkyColor, s_SkyColor);
            recorder.FillConvex(shape, Color.FromBytes(250, 240, 230, (byte)alpha));
            ShapeGeometry.Rectangle(box, quad);
            recorder.FillConvex(quad, Color.Red);
            recorder.Present(true);
            box = new Rect(44f, 40f, 10f, 10f);
        }

        Assert.False(recorder.Damage.IsFull);
        // When the panel hides the sky, the panel and the red box are all that is drawn.
        Assert.Equal(skyDrawn ? ["Gradient", "Convex", "Convex"] : ["Convex", "Convex"], grid.Calls);
    }

    [Fact]
    public void Swapping_two_overlapping_calls_redraws_them()
    {
        var grid = new GridDevice(W, H);
        var recorder = new FrameRecorder(grid);
        var scene = Scene.Fixed();
        // Moves the second box onto the first, so that 20..30 both ways is covered by both and
        // their order shows.
        scene.Items[1] = scene.Items[1] with { Box = new Rect(20f, 20f, 20f, 20f) };
        scene.Draw(recorder, null);
        recorder.Present(true);

        (scene.Items[0], scene.Items[1]) = (scene.Items[1], scene.Items[0]);
        scene.Draw(recorder, null);
        recorder.Present(true);

        var whole = new GridDevice(W, H);
        scene.Draw(whole, null);
        // Both frames hold the same calls, so the damage here comes from their order alone.
        Assert.False(recorder.Damage.IsEmpty);
        Assert.Equal(whole.Pixels, grid.Pixels);
    }

    // Devices draw with byte colours: a fade that moves less than one step changes no pixel.
    [Theory]
    [InlineData(0.0005f, true)]
    [InlineData(0.01f, false)]
    public void Only_a_colour_change_that_shows_is_a_change(float delta, bool unchanged)
    {
        var grid = new GridDevice(W, H);
        var recorder = new FrameRecorder(grid);
        var scene = Scene.Fixed();
        scene.Items[2] = scene.Items[2] with { Color = new Color(0.5f, 0.5f, 0.5f) };
        scene.Draw(recorder, null);
        recorder.Present(true);

        // In byte steps, 0.5 is 127.5. Adding 0.0005 gives 127.6, the same byte, while adding 0.01
        // gives 130.05, a different one.
        scene.Items[2] = scene.Items[2] with { Color = new Color(0.5f + delta, 0.5f, 0.5f) };
        scene.Draw(recorder, null);
        recorder.Present(true);

        Assert.Equal(unchanged, recorder.Damage.IsEmpty);
    }

    [Fact]
    public void A_text_is_measured_only_when_it_or_something_over_it_changes()
    {
        var grid = new GridDevice(W, H);
        var recorder = new FrameRecorder(grid);
        var font = new CountingFont();
        var scene = Scene.Fixed();
        // Draw passes on just the corner of a text's box, so the zero size does not matter.
        scene.Items.Add(new Item(ItemKind.Text, new Rect(10f, 120f, 0f, 0f), Color.Black, "Stage 1"));
        for (var i = 0; i < 3; i++)
        {
            scene.Draw(recorder, font);
            recorder.Present(true);
        }

        // Read after three still frames: even the first, drawn whole, must not need the text's
        // size.
        var whileStill = font.Measured;
        scene.Items[^1] = scene.Items[^1] with { Text = "Stage 12" };
        scene.Draw(recorder, font);
        recorder.Present(true);
        var box = Assert.Single(recorder.Damage.Rects);
        // Two measurements are expected by now, since neither the old text nor the new one had a
        // known box before.
        var onChange = font.Measured;

        // A shape moving over the unchanged text redraws it, with the box already known.
        scene.Items.Insert(0, new Item(ItemKind.Box, new Rect(20f, 118f, 6f, 6f), Color.Red));
        scene.Draw(recorder, font);
        recorder.Present(true);

        Assert.Equal(0, whileStill);
        Assert.Equal(2, onChange);
        Assert.Equal(2, font.Measured);
        Assert.Contains("Text Stage 12", grid.Calls);
        // Eight characters at size 10 and half that width each take 40 units, so the box must
        // reach from 10 to at least 50.
        Assert.True(box.XMin <= 10f && box.XMax >= 10f + (8 * 10f * 0.5f), "the box covers the longer text: " + box);
    }

    [Fact]
    public void Calls_off_the_screen_or_outside_their_scissor_are_not_kept()
    {
        var recorder = new FrameRecorder(new GridDevice(W, H));
        Span<Vector2> quad = stackalloc Vector2[4];
        ShapeGeometry.Rectangle(new Rect(-50f, 10f, 20f, 20f), quad);
        recorder.FillConvex(quad, Color.Red);
        // From here on, calls are limited to 0..30 both ways, which leaves out the quad at 60..80.
        recorder.PushScissor(new Rect(0f, 0f, 30f, 30f));
        ShapeGeometry.Rectangle(new Rect(60f, 60f, 20f, 20f), quad);
        recorder.FillConvex(quad, Color.Red);
        // A nested scissor is cut by the outer one. 50..60 and 0..30 share nothing, so the text is
        // dropped although (5, 5) lies within the outer one.
        recorder.PushScissor(new Rect(50f, 50f, 10f, 10f));
        recorder.DrawText(new CountingFont(), "hidden", new Vector2(5f, 5f), 10f, Color.Black);
        recorder.PopScissor();
        // With the inner scissor popped, this quad lies within 0..30 and is the one call that
        // counts.
        ShapeGeometry.Rectangle(new Rect(10f, 10f, 5f, 5f), quad);
        recorder.FillConvex(quad, Color.Red);

        Assert.Equal(1, recorder.CommandCount);
    }

    /// <summary>
    /// RandomItem casts a number from 0 to 2 to this type, so a new kind needs a larger range
    /// there.
    /// </summary>
    private enum ItemKind
    {
        Box,
        Text,
        Outline,
    }

    /// <summary>
    /// Text matters for the Text kind alone, and a null Clip means that no scissor is set.
    /// </summary>
    private sealed record Item(ItemKind Kind, Rect Box, Color Color, string Text = "", Rect? Clip = null);

    /// <summary>A frame as the scene renderer would draw it: a clear, an opaque sky, then shapes and texts.</summary>
    private sealed class Scene
    {
        public List<Item> Items { get; } = [];

        public bool Sky { get; set; } = true;

        /// <summary>
        /// The three boxes lie well apart, and tests address them by index: 0 the one they move, 1
        /// the far one, 2 the one they recolour.
        /// </summary>
        public static Scene Fixed()
        {
            var s = new Scene();
            s.Items.Add(new Item(ItemKind.Box, new Rect(10f, 10f, 20f, 20f), Color.Red));
            s.Items.Add(new Item(ItemKind.Box, new Rect(80f, 120f, 20f, 20f), Color.Blue));
            s.Items.Add(new Item(ItemKind.Box, new Rect(60f, 60f, 10f, 10f), Color.Green));
            return s;
        }

        public static Scene Random(System.Random rng, int count)
        {
            var s = new Scene();
            for (var i = 0; i < count; i++)
            {
                s.Items.Add(RandomItem(rng));
            }

            return s;
        }

        public void Draw(IGraphicsDevice device, Font? font)
        {
            device.Clear(Sky ? Color.Black : new Color(0.1f, 0.2f, 0.3f));
            if (Sky)
            {
                device.FillGradient(new Rect(0f, 0f, W, H), s_SkyColor, s_SkyColor);
            }

            // One buffer serves all the items and is gone when Draw returns, so a recorder that
            // replays later has to copy the points.
            Span<Vector2> quad = stackalloc Vector2[4];
            foreach (var item in Items)
            {
                if (item.Clip is { } clip)
                {
                    device.PushScissor(clip);
                }

                switch (item.Kind)
                {
                    // Without a font the guard fails and a text item goes to the default case,
                    // drawn as a filled box.
                    case ItemKind.Text when font is not null:
                        device.DrawText(font, item.Text, item.Box.Min, 10f, item.Color);
                        break;
                    case ItemKind.Outline:
                        ShapeGeometry.Rectangle(item.Box, quad);
                        device.DrawPolyline(quad, true, 3f, item.Color);
                        break;
                    default:
                        ShapeGeometry.Rectangle(item.Box, quad);
                        device.FillConvex(quad, item.Color);
                        break;
                }

                if (item.Clip is not null)
                {
                    device.PopScissor();
                }
            }
        }

        /// <summary>One frame's worth of change: mostly small moves and recolours, sometimes a bigger upheaval.</summary>
        public void Change(System.Random rng)
        {
            // The upper bound is exclusive, so a frame gets 0, 1 or 2 changes, and about a third
            // of them stay the same.
            var n = rng.Next(0, 3);
            // The count is checked again on each round because a removal may have emptied the
            // list, and Items[i] would then throw.
            for (var k = 0; k < n && Items.Count > 0; k++)
            {
                var i = rng.Next(Items.Count);
                var item = Items[i];
                switch (rng.Next(9))
                {
                    case 0:
                    case 1:
                        Items[i] = item with { Box = new Rect(item.Box.X + (float)(rng.NextDouble() * 6 - 3), item.Box.Y + (float)(rng.NextDouble() * 4 - 2), item.Box.Width, item.Box.Height) };
                        break;
                    case 2:
                        Items[i] = item with { Color = RandomColor(rng) };
                        break;
                    case 3:
                        Items.Insert(rng.Next(Items.Count + 1), RandomItem(rng));
                        break;
                    case 4:
                        Items.RemoveAt(i);
                        break;
                    // The last item has no successor to swap with; the guard then fails and the
                    // default case runs instead.
                    case 5 when i + 1 < Items.Count:
                        (Items[i], Items[i + 1]) = (Items[i + 1], Items[i]);
                        break;
                    case 6:
                        // Lengthens the text and switches the clip on or off in one go. For a box
                        // or an outline just the clip shows.
                        Items[i] = item with { Text = item.Text + "x", Clip = item.Clip is null ? RandomClip(rng) : null };
                        break;
                    case 7:
                        // Repeats an existing item on top, which gives the recorder two identical
                        // calls to tell apart.
                        Items.Add(Items[i]);
                        break;
                    default:
                        // Keeps the sky in five cases out of six. Without it the clear colour
                        // shows, and the whole background changes.
                        Sky = rng.Next(6) != 0;
                        break;
                }
            }
        }

        private static Item RandomItem(System.Random rng)
        {
            var kind = (ItemKind)rng.Next(3);
            // The corner falls in -10..110 by -10..150, so some items hang over the edges of the
            // screen.
            var box = new Rect((float)(rng.NextDouble() * W) - 10f, (float)(rng.NextDouble() * H) - 10f, 4f + (float)(rng.NextDouble() * 40), 4f + (float)(rng.NextDouble() * 30));
            return new Item(kind, box, RandomColor(rng), "t" + rng.Next(100), rng.Next(4) == 0 ? RandomClip(rng) : null);
        }

        private static Rect RandomClip(System.Random rng) =>
            new((float)(rng.NextDouble() * W * 0.5), (float)(rng.NextDouble() * H * 0.5), (float)(rng.NextDouble() * W * 0.7), (float)(rng.NextDouble() * H * 0.7));

        /// <summary>
        /// A third of the colours are surely opaque; the rest take an alpha from 1 to 255, so none
        /// is fully transparent.
        /// </summary>
        private static Color RandomColor(System.Random rng) =>
            Color.FromBytes((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), rng.Next(3) == 0 ? (byte)255 : (byte)rng.Next(1, 256));
    }
}
