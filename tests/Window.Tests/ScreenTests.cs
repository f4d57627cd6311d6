/*
 * Checks screenshot comparison, reference judging and refreshing, and gesture translation without
 * starting a game. Plain and With build small RGB pictures in memory; the comparison tests hand
 * these straight to ReferenceScreens.Compare. The judging tests first write them as PNG files
 * through TempDir, because Judge takes the path of a screenshot and looks up references by name in
 * a directory. Judge answers null for a pass and a message for a failure, so those tests assert on
 * null or on parts of the text. Each of them owns its temporary directory, so no files are shared
 * between tests.
 */
using Xunit;

namespace Zorbel.WindowTests;

/// <summary>
/// The eye and the hand of the play-through: comparing a screenshot with its reference, and
/// turning a gesture into xdotool commands. Small pictures made here.
/// </summary>
public sealed class ScreenTests
{
    static Picture Plain(int w, int h, byte r, byte g, byte b)
    {
        // Three bytes per pixel in the order red, green, blue, row after row without padding; the
        // index sums in With rely on this layout.
        var px = new byte[w * h * 3];
        for (int i = 0; i < px.Length; i += 3) { px[i] = r; px[i + 1] = g; px[i + 2] = b; }
        return new Picture(w, h, px);
    }

    /// <summary>
    /// Paints a filled rectangle on a copy of the picture. The rectangle must lie inside it, as
    /// nothing is clipped: too wide a one runs on into the next row, and one past the last row
    /// throws.
    /// </summary>
    static Picture With(Picture p, int x0, int y0, int w, int h, byte r, byte g, byte b)
    {
        // The copy matters because tests go on using the picture they passed in, for instance as
        // the reference for the painted one.
        var px = (byte[])p.rgb.Clone();
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * p.width + x) * 3;
                px[i] = r; px[i + 1] = g; px[i + 2] = b;
            }
        return new Picture(p.width, p.height, px);
    }

    [Fact]
    public void A_moved_shape_is_counted_where_it_was_and_where_it_is_now()
    {
        var sky = Plain(100, 50, 120, 200, 240);
        var before = With(sky, 10, 10, 10, 10, 200, 40, 40);
        var after = With(sky, 14, 10, 10, 10, 200, 40, 40);
        var c = ReferenceScreens.Compare(before, after, [], 0.15);
        Assert.Equal(80, c.differing);           // 4 columns left behind, 4 newly covered, 10 rows
        Assert.Equal(5000, c.compared);
        // Both corners are inclusive and span the two positions together: x 10..19 before and
        // 14..23 after. The overlap at 14..19 has the same colour in both, so it lies in the box
        // without being counted.
        Assert.Equal((10, 10, 23, 19), c.box);
        Assert.Null(c.problem);
        Assert.Equal(0, ReferenceScreens.Compare(before, before, [], 0.15).differing);
    }

    [Fact]
    public void Masked_pixels_are_neither_compared_nor_counted()
    {
        var sky = Plain(100, 50, 120, 200, 240);
        var waving = With(sky, 40, 20, 8, 8, 250, 250, 0);
        // The mask covers x 38..49 and y 18..29, two pixels more on every side than the painted
        // square, and takes 12 x 12 = 144 pixels out of the comparison.
        var c = ReferenceScreens.Compare(sky, waving, [new PixelRect(38, 18, 12, 12)], 0.15);
        Assert.Equal(0, c.differing);
        Assert.Equal(5000 - 144, c.compared);
    }

    [Fact]
    public void Colour_changes_within_the_fuzz_pass_and_beyond_it_count()
    {
        // A fuzz of 0.15 allows about 38 of 255 levels. The first picture is 30 levels away and
        // passes; the second is 45 away, so all 100 pixels count.
        var a = Plain(10, 10, 100, 100, 100);
        Assert.Equal(0, ReferenceScreens.Compare(a, Plain(10, 10, 130, 130, 130), [], 0.15).differing); // 12 % of full scale
        Assert.Equal(100, ReferenceScreens.Compare(a, Plain(10, 10, 145, 145, 145), [], 0.15).differing); // 18 %
    }

    [Fact]
    public void A_screenshot_of_another_size_is_a_problem_not_a_pixel_count()
    {
        var c = ReferenceScreens.Compare(Plain(10, 10, 0, 0, 0), Plain(12, 10, 0, 0, 0), [], 0.15);
        Assert.NotNull(c.problem);
        // A size mismatch reports the full fraction, so a caller looking only at the fraction
        // still sees a failure.
        Assert.Equal(1, c.fraction);
    }

    [Fact]
    public void Judging_names_the_missing_reference_and_the_refresh_command()
    {
        using var dir = new TempDir();
        var shot = dir.Png("shot", Plain(20, 10, 10, 20, 30));
        // Sub creates the references directory empty, so there is nothing to compare "menu" with.
        var screens = new ReferenceScreens(dir.Sub("references"), dir.Sub("out"), refresh: false);
        var message = screens.Judge("menu", shot, new Look([]));
        Assert.NotNull(message);
        Assert.Contains("menu.png", message);
        Assert.Contains("--refresh", message);
    }

    [Fact]
    public void A_mismatch_says_how_much_and_where_and_leaves_a_diff_picture()
    {
        using var dir = new TempDir();
        var refs = dir.Sub("references");
        var sky = Plain(60, 40, 120, 200, 240);
        dir.Png("references/puzzle", sky);
        var shot = dir.Png("shot", With(sky, 10, 5, 20, 20, 20, 20, 20));
        var screens = new ReferenceScreens(refs, dir.Sub("out"), refresh: false);
        var message = screens.Judge("puzzle", shot, new Look([]));
        Assert.NotNull(message);
        Assert.Contains("16.7 %", message);          // 400 of 2400 pixels
        Assert.Contains("x 10..29, y 5..24", message);
        var diff = Path.Combine(dir.Sub("out"), "puzzle.diff.png");
        Assert.True(File.Exists(diff));
        var d = Picture.Load(diff);
        Assert.Equal((180, 40), (d.width, d.height)); // reference | screenshot | differences
    }

    [Fact]
    public void Any_one_of_several_references_is_enough_for_a_random_backdrop()
    {
        using var dir = new TempDir();
        var refs = dir.Sub("references");
        dir.Png("references/drive_start", Plain(30, 20, 250, 160, 110));
        dir.Png("references/drive_start.2", Plain(30, 20, 90, 200, 250));
        // Two levels off the second reference, well within the fuzz, but 158 levels of red off the
        // first. It can pass only if the numbered file is tried too.
        var shot = dir.Png("shot", Plain(30, 20, 92, 198, 250));
        var screens = new ReferenceScreens(refs, dir.Sub("out"), refresh: false);
        Assert.Null(screens.Judge("drive_start", shot, new Look([]) { alternatives = true }));
    }

    [Fact]
    public void Refreshing_replaces_a_changed_reference_and_shows_old_beside_new()
    {
        using var dir = new TempDir();
        var refs = dir.Sub("references");
        var old = Plain(30, 20, 250, 160, 110);
        dir.Png("references/title", old);
        var newer = Plain(30, 20, 10, 160, 110);
        var shot = dir.Png("shot", newer);
        var screens = new ReferenceScreens(refs, dir.Sub("out"), refresh: true);
        // The red channel differs by 240 levels, yet a refreshing run returns null: the change is
        // queued as pending instead of being reported.
        Assert.Null(screens.Judge("title", shot, new Look([])));
        // Nothing changes until the run is known to have passed.
        Assert.Equal(old.rgb, Picture.Load(Path.Combine(refs, "title.png")).rgb);
        Assert.Equal(["title.png"], screens.pendingReferences);
        screens.CommitRefresh();
        Assert.Equal(newer.rgb, Picture.Load(Path.Combine(refs, "title.png")).rgb);
        var review = Picture.Load(Path.Combine(dir.Sub("out"), "review", "title.png"));
        Assert.Equal(90, review.width);
        Assert.Equal(old.rgb[..3], review.rgb[..3]);                       // old on the left
        // Byte 30 * 3 is where pixel 30 of the top row starts, the first one of the second
        // 30-pixel panel.
        Assert.Equal(newer.rgb[..3], review.rgb[(30 * 3)..(30 * 3 + 3)]); // new beside it
    }

    [Fact]
    public void A_small_thing_that_changed_fails_its_focus_area_though_the_whole_picture_passes()
    {
        using var dir = new TempDir();
        var refs = dir.Sub("references");
        var road = Plain(100, 60, 120, 200, 240);
        dir.Png("references/drive_start", With(road, 10, 40, 12, 8, 200, 30, 30));   // a red van
        var shot = dir.Png("shot", With(road, 10, 40, 12, 8, 30, 160, 30));          // a green tractor
        var screens = new ReferenceScreens(refs, dir.Sub("out"), refresh: false);
        Assert.Null(screens.Judge("drive_start", shot, new Look([])));                // 1.6 % of the window
        // The focus area holds 16 x 12 = 192 pixels and the vehicle fills 96 of them, hence 50.0
        // %. Over the whole 6000 pixels the same 96 are too few to fail.
        var message = screens.Judge("drive_start", shot, new Look([]) { focus = [("the vehicle", new PixelRect(8, 38, 16, 12))] });
        Assert.NotNull(message);
        Assert.Contains("in the vehicle (8,38 16x12) 50.0 % differ", message);
    }

    [Fact]
    public void Refreshing_a_random_variant_replaces_the_one_with_the_same_key_or_adds_a_new_one()
    {
        using var dir = new TempDir();
        var refs = dir.Sub("references");
        var blueSky = With(Plain(40, 20, 120, 200, 240), 0, 15, 40, 5, 60, 160, 60);
        var pinkSky = With(Plain(40, 20, 250, 190, 210), 0, 15, 40, 5, 60, 160, 60);
        dir.Png("references/drive_start", blueSky);
        dir.Png("references/drive_start.2", pinkSky);
        // The key covers rows 0 to 9, which are pure sky here. Vehicles are painted from row 12
        // and the ground from row 15, so neither affects which reference a screenshot is matched
        // to.
        var look = new Look([]) { alternatives = true, key = new PixelRect(0, 0, 40, 10) };

        // The pink backdrop with another vehicle: replaces drive_start.2.
        var screens = new ReferenceScreens(refs, dir.Sub("out"), refresh: true);
        Assert.Null(screens.Judge("drive_start", dir.Png("shot1", With(pinkSky, 5, 12, 6, 4, 200, 30, 30)), look));
        Assert.Equal(["drive_start.2.png"], screens.pendingReferences);

        // A backdrop never seen: a third reference.
        var fresh = new ReferenceScreens(refs, dir.Sub("out2"), refresh: true);
        // This sky is 120 levels of blue from the pink one and further from the blue one, so no
        // key matches and the next free number is taken. The earlier refresh was never committed,
        // so there are still two references.
        Assert.Null(fresh.Judge("drive_start", dir.Png("shot2", Plain(40, 20, 250, 160, 90)), look));
        Assert.Equal(["drive_start.3.png"], fresh.pendingReferences);
    }

    [Fact]
    public void A_gesture_warps_to_its_start_and_moves_the_device_while_the_button_is_held()
    {
        // A warp while the button is held reaches the game as no movement at all.
        var g = new Gesture().MoveTo(100, 50).Pause(0.05).Down().Glide(90, 50, 5, 0.01).Up().MoveTo(300, 300);
        // The offset (0, 20) is added to absolute moves only, so y 50 becomes 70 and 300 becomes
        // 320. Relative moves stay as they are, and position keeps the coordinates without the
        // offset.
        var args = g.Arguments(0, 20);
        Assert.Equal(
            "mousemove 100 70 sleep 0.05 mousedown 1 mousemove_relative -- -5 0 sleep 0.01 mousemove_relative -- -5 0 sleep 0.01 mouseup 1 mousemove 300 320",
            string.Join(' ', args));
        Assert.Equal((300, 300), g.position);
    }

    sealed class TempDir : IDisposable
    {
        public string path { get; } = Directory.CreateTempSubdirectory("zorbel-window-").FullName;
        /// <summary>
        /// Creating a directory that exists does nothing, so tests may call this repeatedly just to
        /// get the path.
        /// </summary>
        public string Sub(string name) { var p = Path.Combine(path, name); Directory.CreateDirectory(p); return p; }

        /// <summary>
        /// Writes the picture as PPM and has the external convert program turn it into PNG, so that
        /// program must be installed. The name may contain a subdirectory, as in
        /// "references/title", which is created when absent.
        /// </summary>
        public string Png(string name, Picture p)
        {
            var target = Path.Combine(path, name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var ppm = Path.Combine(path, Guid.NewGuid() + ".ppm");
            p.SavePpm(ppm);
            Shell.Check("convert", [ppm, target]);
            File.Delete(ppm);
            return target;
        }

        public void Dispose() => Directory.Delete(path, true);
    }
}
