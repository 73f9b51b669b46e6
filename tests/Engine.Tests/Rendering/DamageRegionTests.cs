/*
 * Checks how a damage region gathers the rectangles of a screen that need redrawing. A region is
 * given its limits, sized with Reset and then fed through Add; the tests read back Rects, Area and
 * the IsFull and IsEmpty flags. Parse turns the text of the test rows into rectangles.
 */
namespace Engine.Tests.Rendering;

public sealed class DamageRegionTests
{
    // Rectangles as x, y, width, height, separated by semicolons; the expected rectangles in any order.
    [Theory]
    [InlineData("10,10,5,5", "10,10,5,5")]
    [InlineData("10.5,10.2,4,4", "10,10,5,5")]
    [InlineData("-5,-5,10,10", "0,0,5,5")]
    [InlineData("95,195,20,20", "95,195,5,5")]
    [InlineData("10,10,10,10;15,15,10,10", "10,10,15,15")]
    [InlineData("10,10,10,10;50,50,10,10", "10,10,10,10;50,50,10,10")]
    [InlineData("10,10,10,10;20,10,10,10", "10,10,10,10;20,10,10,10")]
    [InlineData("0,0,10,10;40,0,10,10;8,0,35,5", "0,0,50,10")]
    [InlineData("200,200,5,5;10,10,0,5", "")]
    public void Rectangles_are_widened_to_pixels_cut_to_the_screen_and_joined_where_they_overlap(string added, string expected)
    {
        var region = new DamageRegion(maxRects: 8, wholeScreenShare: 0.9f);
        region.Reset(100, 200);
        // 10.5,10.2,4,4 spans 10.5..14.5 by 10.2..14.2 and widens to 10..15 both ways. Rectangles
        // that merely share an edge stay apart, while 8..43 bridges 0..10 and 40..50 into one
        // 0..50.
        foreach (var r in Parse(added))
        {
            region.Add(r);
        }

        Assert.Equal(Parse(expected).OrderBy(r => r.X).ThenBy(r => r.Y), region.Rects.OrderBy(r => r.X).ThenBy(r => r.Y));
        Assert.False(region.IsFull);
    }

    [Fact]
    public void Too_many_rectangles_are_joined_where_it_wastes_least_and_never_overlap()
    {
        var region = new DamageRegion(maxRects: 3, wholeScreenShare: 0.9f);
        region.Reset(400, 400);
        // Two close pairs and a lone one: joining inside each pair wastes least.
        region.Add(new Rect(0, 0, 10, 10));
        // The gap of 2 makes the joined box 22 by 10, which wastes 20 units of area; joining with
        // the lone one would waste thousands.
        region.Add(new Rect(12, 0, 10, 10));
        region.Add(new Rect(300, 300, 10, 10));
        region.Add(new Rect(0, 200, 10, 10));
        region.Add(new Rect(0, 212, 10, 10));

        Assert.Equal(3, region.Rects.Count);
        Assert.Contains(new Rect(0, 0, 22, 10), region.Rects);
        Assert.Contains(new Rect(0, 200, 10, 22), region.Rects);
        Assert.Contains(new Rect(300, 300, 10, 10), region.Rects);
        var area = region.Rects.Sum(r => r.Width * r.Height);
        Assert.Equal(area, region.Area);
    }

    [Fact]
    public void Past_its_share_of_the_screen_the_damage_is_the_whole_screen_until_reset()
    {
        var region = new DamageRegion(maxRects: 8, wholeScreenShare: 0.5f);
        region.Reset(100, 100);
        // 60 x 50 is 3000 of 10000, under the half allowed. The next one adds 4000, and 70% is
        // past it.
        region.Add(new Rect(0, 0, 60, 50));
        Assert.False(region.IsFull);

        region.Add(new Rect(60, 0, 40, 100));
        Assert.True(region.IsFull);
        Assert.Equal(new Rect(0, 0, 100, 100), Assert.Single(region.Rects));
        // Adding to a full region must leave the single whole-screen rectangle as it is.
        region.Add(new Rect(5, 5, 1, 1));
        Assert.Single(region.Rects);

        region.Reset(100, 100);
        Assert.True(region.IsEmpty);
    }

    private static List<Rect> Parse(string text)
    {
        var list = new List<Rect>();
        // Dropping empty entries makes \"\" an empty list, which is how a row says that no damage
        // is expected.
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = part.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            list.Add(new Rect(v[0], v[1], v[2], v[3]));
        }

        return list;
    }
}
