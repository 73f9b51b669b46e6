/*
 * Exercises StageObjectCatalog's two ways of loading the kinds: Preload, a task that advances as
 * the test game steps frames, and Complete, which finishes the work within the call. The tests run
 * the preload to its end, overtake it with Complete, cancel it, and point the content root at an
 * empty folder. Progress is judged by the number of kinds read against the number of kind files on
 * disk, and by the templates and icons found through Resources.
 */
using Engine;
using Engine.Headless;

namespace App.Tests.Play.Objects;

/// <summary>The object kinds read behind the main screen: a little each frame, and all of it the moment a stage needs it.</summary>
public sealed class StageObjectCatalogTests : IDisposable
{
    private readonly TestGame m_Game = new();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Looks under the content root in force at the time of the call, so it follows a test that
    /// redirects the root.
    /// </summary>
    private static string[] KindFiles() =>
        Directory.GetFiles(Path.Combine(Resources.ContentRoot, StageObjectTemplates.KindFolder), "obj_*.json");

    [Fact]
    public void Preloading_reads_one_piece_a_frame_and_ends_with_every_kind_its_templates_and_its_icon()
    {
        var catalog = new StageObjectCatalog();
        var files = KindFiles().Length;
        var preload = catalog.Preload();
        // Starting the preload reads nothing yet; the first kind arrives with the first frame.
        Assert.Empty(catalog.Kinds);
        m_Game.Step();
        Assert.Single(catalog.Kinds);

        var frames = 1;
        // The frame limit turns a preload that hangs into a failed assertion below.
        while (!preload.IsCompleted && frames < 1000)
        {
            m_Game.Step();
            frames++;
        }

        Assert.True(preload.IsCompletedSuccessfully, "the preload never ended");
        Assert.True(catalog.IsComplete);
        // A kind file or a shape of an icon a frame: spread over more frames than there are kinds and icons.
        Assert.True(frames >= 2 * files, frames + " frames for " + files + " kinds");
        Assert.Equal(files, catalog.Kinds.Count);
        foreach (var id in catalog.Kinds.Keys)
        {
            Assert.True(Resources.Exists(StageObjectMasterData.GetResourcePath(id)), "no template for kind " + id);
            Assert.True(Resources.Exists(StageObjectMasterData.GetHintResourcePath(id)), "no hint marker for kind " + id);
            var icon = Resources.Load<Sprite>(StageObjectTemplates.GetIconPath(id));
            Assert.NotNull(icon);
            // One non-zero byte is enough to tell a painted icon from a blank texture.
            Assert.Contains(((HeadlessTexture)icon!.Texture).Pixels, b => b != 0);
        }
    }

    // The editor's strip shows one icon per kind: the short plank's must not be the long plank's picture again.
    [Fact]
    public void The_short_and_the_long_plank_have_icons_of_their_own_lengths()
    {
        var catalog = new StageObjectCatalog();
        catalog.Complete();

        // Counts the pixels whose fourth byte (index 3, 7, 11 and so on) is above 128, which
        // leaves out the transparent background and faint edges.
        int Painted(int id)
        {
            var pixels = ((HeadlessTexture)Resources.Load<Sprite>(StageObjectTemplates.GetIconPath(id))!.Texture).Pixels;
            var n = 0;
            for (var i = 3; i < pixels.Length; i += 4)
            {
                n += pixels[i] > 128 ? 1 : 0;
            }

            return n;
        }

        var (shortPlank, longPlank) = (Painted(1), Painted(2));
        // If the long plank covers 1000 pixels, the short one must cover fewer than 800, so two
        // equal pictures fail clearly.
        Assert.True(shortPlank < longPlank * 0.8f, "the short plank covers " + shortPlank + " pixels, the long one " + longPlank);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(25)]
    public void Completing_part_way_finishes_everything_at_once_and_the_preload_then_ends_without_painting_again(int framesFirst)
    {
        var catalog = new StageObjectCatalog();
        var preload = catalog.Preload();
        // With 0 the preload has not had a single frame when Complete overtakes it; 3 and 25 catch
        // it at later points.
        m_Game.Step(framesFirst);

        catalog.Complete();
        Assert.True(catalog.IsComplete);
        Assert.Equal(KindFiles().Length, catalog.Kinds.Count);
        // The instances are kept to be compared after the preload has had its next turn.
        var icons = catalog.Kinds.Keys.ToDictionary(id => id, id => Resources.Load<Sprite>(StageObjectTemplates.GetIconPath(id)));
        Assert.All(icons.Values, Assert.NotNull);

        // The pending preload needs one more frame to find that nothing is left and to end.
        m_Game.Step();
        Assert.True(preload.IsCompletedSuccessfully);
        foreach (var (id, icon) in icons)
        {
            // Painting again would put a new sprite at the path, so the same instance shows that
            // the work was not repeated.
            Assert.Same(icon, Resources.Load<Sprite>(StageObjectTemplates.GetIconPath(id)));
        }
    }

    [Fact]
    public void A_stopped_preload_leaves_the_rest_to_the_next_completion()
    {
        var catalog = new StageObjectCatalog();
        using var stop = new CancellationTokenSource();
        var preload = catalog.Preload(stop.Token);
        m_Game.Step(2);
        stop.Cancel();
        // The preload acts on the cancellation when frames run, not inside Cancel.
        m_Game.Step(2);
        Assert.True(preload.IsCanceled);
        var read = catalog.Kinds.Count;
        // At least one kind and not all of them, which proves that the stop fell part way.
        Assert.InRange(read, 1, KindFiles().Length - 1);

        m_Game.Step(5);
        // Five more frames add nothing, so no reading goes on behind the cancelled task.
        Assert.Equal(read, catalog.Kinds.Count);
        catalog.Complete();
        Assert.True(catalog.IsComplete);
        Assert.Equal(KindFiles().Length, catalog.Kinds.Count);
    }

    [Fact]
    public void Without_a_kind_folder_nothing_is_registered_the_fault_is_told_once_and_a_later_call_looks_again()
    {
        // Taken before the content root is redirected, because the files are copied from here
        // later.
        var shipped = Path.Combine(Resources.ContentRoot, StageObjectTemplates.KindFolder);
        var root = Directory.CreateTempSubdirectory("catalog-").FullName;
        try
        {
            Resources.ContentRoot = root;
            var catalog = new StageObjectCatalog();
            catalog.Complete();
            // The second call finds the folder still missing, yet the log must hold a single
            // error.
            catalog.Complete();
            Assert.Empty(catalog.Kinds);
            // Staying incomplete is what lets the later call look at the folder again.
            Assert.False(catalog.IsComplete);
            Assert.Single(m_Game.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("No object kinds", StringComparison.Ordinal));

            var kinds = Directory.CreateDirectory(Path.Combine(root, StageObjectTemplates.KindFolder)).FullName;
            foreach (var file in Directory.GetFiles(shipped, "obj_*.json"))
            {
                File.Copy(file, Path.Combine(kinds, Path.GetFileName(file)));
            }

            catalog.Complete();
            Assert.True(catalog.IsComplete);
            // KindFiles now counts the copies in the temporary folder.
            Assert.Equal(KindFiles().Length, catalog.Kinds.Count);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
