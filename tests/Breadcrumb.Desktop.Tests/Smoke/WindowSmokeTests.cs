/*
 * Runs the built program as a separate process and judges it from outside, by its exit code, the
 * text it prints and the PNG it writes. Picture tests go through Shoot, whose short forms end in
 * the one that starts the program, checks its exit and reads the screenshot back; the pixels are
 * then compared with fixed colours, with another shot or with a sheet painted in the test. The
 * sound, benchmark and replay tests call ProgramRunner themselves and read its output.
 * Screenshots, recordings and altered scenes go into a scratch folder, which Dispose removes.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Breadcrumb.Desktop.Drawing;

namespace Breadcrumb.Desktop.Tests.Smoke;

/// <summary>Opens the real window (under Xvfb when there is no display), renders test scenes and checks the screenshots.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own folder and
    /// a scene written by one cannot reach another.
    /// </summary>
    private readonly string content = TestPaths.MakeTestContent();

    public void Dispose() => Directory.Delete(content, recursive: true);

    private PngImage Shoot(string scene) => Shoot(scene, out _);

    private PngImage Shoot(string scene, out string errors) => Shoot(content, scene, out errors);

    /// <summary>
    /// The picture lands in the scratch folder even when contentRoot is the repository's content,
    /// so nothing is written there. Its name comes from the scene alone: a second shot of one scene
    /// goes to the same path, so the first has to be read before the next run, as happens here.
    /// </summary>
    private PngImage Shoot(string contentRoot, string scene, out string errors, params string[] more)
    {
        string png = Path.Combine(content, scene + ".png");
        ProgramRunner.Result r = ProgramRunner.Run(true, [.. (string[])["--content", contentRoot, "--scene", scene, "--screenshot", png, "--frames", "30"], .. more]);
        // The exit code is checked before the file, so that a crash is reported with the program's
        // own output and not just as a missing screenshot.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.True(File.Exists(png), $"no screenshot written\n{r.Error}");
        errors = r.Error;
        return PngImage.Read(png);
    }

    [Fact]
    public void Without_a_sound_card_the_game_says_so_in_one_line_and_nothing_else()
    {
        // An ALSA configuration with no device in it: a machine without a sound card.
        string noCard = Path.Combine(content, "asound-none.conf");
        File.WriteAllText(noCard, "");
        string png = Path.Combine(content, "silent.png");

        ProgramRunner.Result r = ProgramRunner.RunWithAlsa(true, noCard, "--content", content, "--scene", "DesktopSmoke", "--screenshot", png, "--frames", "3");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
        // Comparing the whole list makes any further line on the error stream fail the test;
        // dropping empty entries keeps the final line break from counting as a line.
        Assert.Equal(["note: no audio device; the game runs silent"], r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_rendered_scene_is_not_blank()
    {
        PngImage image = Shoot("DesktopSmoke", out string errors);
        // With ALSA's null device the real sound backend opens and plays the scene's sound.
        Assert.DoesNotContain("no audio device", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("error", errors, StringComparison.Ordinal);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var clear = ((byte)0x33, (byte)0x66, (byte)0x99);
        var colours = new HashSet<(byte, byte, byte)>();
        // Every second pixel both ways is enough to count colours: 640 × 360 samples instead of
        // 921,600.
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                colours.Add(image[x, y]);
            }
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: lighting or textures are missing");
        // A point 40 pixels below the middle of the window, where the scene must have covered the
        // clear colour.
        Assert.NotEqual(clear, image[640, 400]);
        // The HUD image is centred at (40, 40).
        Assert.Equal(((byte)0xff, (byte)0xee, (byte)0x00), image[40, 40]);
    }

    [Fact]
    public void A_scene_drawn_at_half_scale_fills_the_window_under_a_full_size_hud()
    {
        PngImage image = Shoot(content, "DesktopSmoke", out string errors, "--render-scale", "0.5");
        Assert.DoesNotContain("error", errors, StringComparison.Ordinal);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The HUD pixel must have exactly the colour it has at full scale: only the scene is drawn
        // smaller, not the HUD.
        Assert.Equal(((byte)0xff, (byte)0xee, (byte)0x00), image[40, 40]);
        // Stretched over the whole window the right way up, it looks like the scene drawn at full size.
        PngImage full = Shoot(content, "DesktopSmoke", out _, "--render-scale", "1");
        // The last pixel at the bottom right: a half-size picture left in one corner of the window
        // would not reach all four.
        Assert.NotEqual(((byte)0, (byte)0, (byte)0), image[1279, 719]);
        int alike = 0;
        for (int y = 0; y < image.Height; y += 8)
        {
            for (int x = 0; x < image.Width; x += 8)
            {
                (byte r, byte g, byte b) = image[x, y];
                (byte fr, byte fg, byte fb) = full[x, y];
                // The three channel differences are summed, so 48 allows about 16 per channel.
                // Edges softened by the stretching may exceed that, hence the tenth of the 14,400
                // samples that is allowed to differ.
                alike += Math.Abs(r - fr) + Math.Abs(g - fg) + Math.Abs(b - fb) < 48 ? 1 : 0;
            }
        }
        Assert.True(alike > 0.9 * (160 * 90), $"only {alike} of {160 * 90} samples look alike at half scale and full");
    }

    [Fact]
    public void Fog_covers_what_lies_past_its_end_and_leaves_what_is_near_as_authored()
    {
        string scenes = Path.Combine(content, "scenes");
        // The second scene is the first with only fogEnd changed, so any difference between the
        // pictures comes from the fog. If Fog.yaml no longer held the exact text "fogEnd: 20",
        // both shots would show fog and the white wall check below would fail.
        File.WriteAllText(Path.Combine(scenes, "NoFog.yaml"), File.ReadAllText(Path.Combine(scenes, "Fog.yaml")).Replace("fogEnd: 20", "fogEnd: 0", StringComparison.Ordinal));
        PngImage fogged = Shoot("Fog");
        PngImage clear = Shoot("NoFog");
        foreach (PngImage image in (PngImage[])[fogged, clear])
        {
            // The material's colour counts once, opaque or blended.
            AssertNear((128, 128, 128), image[484, 360], "the grey box");
            // Half of 255 over black gives about 128. A factor of a half applied twice would give
            // about 64, far outside the tolerance.
            AssertNear((128, 0, 0), image[796, 360], "the half see-through red box over black");
        }
        AssertNear((0x20, 0x80, 0xff), fogged[640, 256], "the far wall in fog");
        AssertNear((255, 255, 255), clear[640, 256], "the far wall without fog");
    }

    /// <summary>
    /// Allows 3 steps of 255 per channel for rounding. The bytes widen to int before the
    /// subtraction, so a negative difference does not wrap.
    /// </summary>
    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_first_zone_of_the_game_renders_its_street_and_the_hud()
    {
        PngImage image = Shoot(TestPaths.Content, "Zone_1", out string errors);
        Assert.DoesNotContain("error", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("warning", errors, StringComparison.Ordinal);
        var colours = new HashSet<(byte, byte, byte)>();
        int heartRed = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                (byte r, byte g, byte b) = image[x, y];
                colours.Add((r, g, b));
                // Only the top left 160 × 60 pixels count as hearts, which is 80 × 30 = 2,400
                // samples at this step; more than 50 of them must be clearly red.
                if (x < 160 && y < 60 && r > 180 && g < 90 && b < 100)
                {
                    heartRed++;
                }
            }
        }
        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours");
        Assert.True(heartRed > 50, "no hearts at the top left");
    }

    [Fact]
    public void Plus_x_is_on_the_right_of_a_camera_looking_along_plus_z()
    {
        PngImage image = Shoot("Handedness");
        (double redX, double redY) = Centre(image, p => p.R > 120 && p.G < 60 && p.B < 60);
        (double blueX, _) = Centre(image, p => p.B > 120 && p.R < 60 && p.G < 60);
        (_, double greenY) = Centre(image, p => p.G > 120 && p.R < 60 && p.B < 60);
        Assert.True(redX > 640 && blueX < 640, $"red at x={redX:0}, blue at x={blueX:0}: the view is mirrored");
        // Rows are counted from the top of the image, so the higher box has the smaller y.
        Assert.True(greenY < redY, "+y must be up on the screen");
    }

    [Fact]
    public void A_flip_book_shows_the_frame_its_texture_window_is_on()
    {
        PngImage image = Shoot("FlipBook");
        (byte[] sheet, int width, _) = FlipBookPainter.Paint("explosion");
        const int frame = FlipBookPainter.FrameSize;
        // The quad spans 6 of the 2·6·tan(30°) units that the screen's height shows.
        double side = 720 * 6 / (12 * Math.Tan(Math.PI / 6));
        // One summed colour difference per frame of the 5 × 5 sheet. With the quad about 623.5
        // pixels wide, each frame is compared with the screen at the same 16 × 16 points.
        double[] error = new double[25];
        for (int k = 0; k < 25; k++)
        {
            // Frames run along the rows: frame 7 is column 2 of row 1.
            int column = k % 5;
            int row = k / 5;
            for (int sy = 0; sy < 16; sy++)
            {
                for (int sx = 0; sx < 16; sx++)
                {
                    // The half step puts each sample in the middle of its cell, from 1/32 to
                    // 31/32, clear of the quad's border and of the neighbouring frames.
                    double u = (sx + 0.5) / 16;
                    double t = (sy + 0.5) / 16;
                    (byte r, byte g, byte b) = image[(int)(640 + ((u - 0.5) * side)), (int)(360 + ((t - 0.5) * side))];
                    // Four bytes per pixel, row after row over the full width of the sheet: first
                    // the pixel's row, then its column, then times 4.
                    int i = ((((row * frame) + (int)(t * frame)) * width) + (column * frame) + (int)(u * frame)) * 4;
                    // The sheet's colours are weighted by their alpha, which is what a blended
                    // quad leaves over black.
                    double a = sheet[i + 3] / 255.0;
                    error[k] += Math.Abs(r - (sheet[i] * a)) + Math.Abs(g - (sheet[i + 1] * a)) + Math.Abs(b - (sheet[i + 2] * a));
                }
            }
        }
        int best = Array.IndexOf(error, error.Min());
        Assert.True(best == 2, $"the screen matches frame {best} best, not frame 2; errors per frame: {string.Join(", ", error.Select(e => e.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}");
        // Being the best match is not enough if the frames look alike: frame 2 must fit at least
        // twice as well as frame 0.
        Assert.True(error[2] < error[0] * 0.5, "the frame shown is hardly told from the first");
    }

    [Fact]
    public void The_zone_benchmark_prints_the_zone_frame_rate_and_then_the_empty_frame_floor_beside_it()
    {
        ProgramRunner.Result r = ProgramRunner.Run(true, "--content", TestPaths.Content, "--scene", "Zone_1", "--bench-zone", "20", "--mute");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        string[] lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        // The rate must begin with a digit from 1 to 9, so a printed 0 fps fails.
        Assert.Matches(@"^bench-zone: Zone_1 at 1280x720, 20 frames, .*, GL thread (on|off): [1-9][0-9.]* fps; ", lines[0]);
        if (lines[0].Contains("GL renderer 'llvmpipe", StringComparison.Ordinal))
        {
            // Mesa reads its switch when the window's GL opens: set any later, it would stay off.
            Assert.Contains("GL thread on", lines[0], StringComparison.Ordinal);
        }
        Match floor = Regex.Match(lines[1], @"^bench-zone: empty frame \(clear and present only\), 20 frames: [1-9][0-9.]* fps; .* the zone's median frame is ([0-9.]+)x the empty one's$");
        Assert.True(floor.Success, lines[1]);
        // The invariant culture reads the point as a decimal point whatever the machine's
        // language.
        Assert.True(double.Parse(floor.Groups[1].Value, CultureInfo.InvariantCulture) > 0, lines[1]);
    }

    [Fact]
    public void A_recorded_window_session_replays_headless_to_the_line_the_window_printed()
    {
        string record = Path.Combine(content, "session.yaml");
        ProgramRunner.Result window = ProgramRunner.Run(true, "--content", TestPaths.Content, "--scene", "Zone_1", "--autoplay", "--record", record, "--seconds", "3", "--mute");
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}\n{window.Error}");
        // The summary is the last line, after whatever else the window run printed.
        string printed = window.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("scene=Zone_1 frames=180 ", printed, StringComparison.Ordinal);
        // Three seconds at 60 frames each make 180, and the recording must end on that same frame
        // for the replay to cover the whole session.
        Assert.Equal(180, Breadcrumb.Engine.Content.InputScriptReader.Read(record).EndFrame);

        ProgramRunner.Result replay = ProgramRunner.Run(false, "--content", TestPaths.Content, "--scene", "Zone_1", "--headless", "--input", record);
        Assert.True(replay.ExitCode == 0, $"exit {replay.ExitCode}\n{replay.Error}");
        // The replay's entire output must be that one line, so a run that drifts from the recorded
        // one in anything the line reports fails here.
        Assert.Equal(printed, replay.Output.Trim());
    }

    /// <summary>
    /// Averages the positions of the matching pixels, which gives the middle of a coloured box
    /// without knowing its outline.
    /// </summary>
    private static (double X, double Y) Centre(PngImage image, Func<(byte R, byte G, byte B), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (match(image[x, y]))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }
        // Checked before the division: with no match, 0 / 0 would give NaN and the caller would
        // report a mirrored view instead of a missing box.
        Assert.True(n > 100, "the coloured box is not on the screen");
        return (sx / n, sy / n);
    }
}
