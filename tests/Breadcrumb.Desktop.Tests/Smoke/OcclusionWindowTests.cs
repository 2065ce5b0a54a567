namespace Breadcrumb.Desktop.Tests.Smoke;

/// <summary>
/// The hero stays in sight: in a copy of the shipped zones he starts just beyond a block (Zone_3)
/// or a tent (Zone_4) on the camera's side, where its roof hid him, in a shirt dyed magenta, and
/// the screenshot must show that shirt in the middle of the view where the camera follows him.
/// </summary>
public sealed class OcclusionWindowTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "breadcrumb-occlusion-" + Guid.NewGuid().ToString("N"));

    public OcclusionWindowTests() => Copy(TestPaths.Content, content);

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Theory]
    [InlineData("Zone_3", "[-12.5, 0.5, -11]")] // just north of the first block: the camera looks over its roof
    [InlineData("Zone_4", "[13, 0.5, -10.3]")] // north of the second tent: its top stands between the camera and him
    public void The_hero_shows_through_the_scenery_that_stands_between_him_and_the_camera(string zone, string place)
    {
        string scene = Path.Combine(content, "scenes", zone + ".yaml");
        string text = File.ReadAllText(scene);
        const string Start = "    name: Player\n    position: [0, 0.5, -32]\n    set:\n";
        Assert.Contains(Start, text, StringComparison.Ordinal);
        // A magenta shirt: no zone's light turns anything else that colour.
        File.WriteAllText(scene, text.Replace(Start, $"    name: Player\n    position: {place}\n    set:\n      \"Body/Torso:MeshRenderer.color\": \"#ff00ff\"\n", StringComparison.Ordinal));
        string png = Path.Combine(content, zone + ".png");

        ProgramRunner.Result r = ProgramRunner.Run(true, "--content", content, "--scene", zone, "--screenshot", png, "--frames", "260", "--mute");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
        PngImage image = PngImage.Read(png);
        int shirt = 0;
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y++)
        {
            for (int x = image.Width / 3; x < image.Width * 2 / 3; x++)
            {
                (byte red, byte green, byte blue) = image[x, y];
                if (red > 70 && blue > 70 && red > 2.2 * green && blue > 2.2 * green)
                {
                    shirt++;
                }
            }
        }
        Assert.True(shirt > 120, $"{shirt} pixels of the hero's shirt in the middle of the view");
    }

    private static void Copy(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
