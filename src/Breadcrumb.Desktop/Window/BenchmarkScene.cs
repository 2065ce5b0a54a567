/*
 * Fills a World with a fixed scene for measuring frame rate: camera, light, floor, a grid of
 * boxes, some with labels, and a HUD. Nothing in it is random, so each Build lays out the same
 * objects and runs can be compared. Build returns only the boxes, in creation order; the caller
 * passes that list to Animate with the time step to turn them.
 */
using System.Globalization;
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Desktop.Window;

/// <summary>The frame-rate benchmark's scene, built in code: 1,000 lit boxes that turn, 50 labels, a HUD.</summary>
internal static class BenchmarkScene
{
    public const int Boxes = 1000;
    /// <summary>
    /// Must not exceed Boxes, or the division in Build gives 0 and the remainder throws. It should
    /// also divide Boxes evenly for the label count to come out exact.
    /// </summary>
    public const int Labels = 50;

    private static readonly Color[] Palette =
    [
        new(0.90f, 0.36f, 0.30f), new(0.96f, 0.76f, 0.26f), new(0.36f, 0.70f, 0.42f),
        new(0.30f, 0.56f, 0.86f), new(0.66f, 0.46f, 0.82f), new(0.92f, 0.92f, 0.90f),
    ];

    public static List<SceneObject> Build(World world)
    {
        SceneObject cam = world.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 26, -40);
        cam.EulerAngles = new Vector3(35, 0, 0);
        cam.AddComponent<Camera>().fogEnd = 0f;
        SceneObject sun = world.CreateObject("Sun");
        sun.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();
        SceneObject floor = world.CreateObject("Floor");
        floor.IsStatic = true;
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.LocalScale = new Vector3(90, 1, 90);
        MeshRenderer fr = floor.AddComponent<MeshRenderer>();
        fr.color = new Color(0.55f, 0.62f, 0.5f);
        fr.texture = "checker";
        fr.textureScale = new Vector2(45, 45);
        var boxes = new List<SceneObject>(Boxes);
        for (int i = 0; i < Boxes; i++)
        {
            // Lays the boxes out in 40 columns and 25 rows, 1.9 apart; subtracting 19.5 and 12
            // centres the grid on the origin. Box 41 is column 1, row 1, at x -35.15 and z -20.9.
            // Another box count changes the rows and needs another centre for z.
            int x = i % 40;
            int z = i / 40;
            SceneObject b = world.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Box{i}"));
            b.Position = new Vector3((x - 19.5f) * 1.9f, 0.5f, (z - 12f) * 1.9f);
            // Staggers the starting angles between 0 and 89: box 12 starts at 84, box 13 at 1.
            b.EulerAngles = new Vector3(0, i * 7 % 90, 0);
            MeshRenderer r = b.AddComponent<MeshRenderer>();
            r.color = Palette[i % Palette.Length];
            boxes.Add(b);
            // 1000 / 50 is 20, so boxes 0, 20, 40 and on to 980 get a label.
            if (i % (Boxes / Labels) == 0)
            {
                SceneObject l = world.CreateObject("Label", b);
                l.LocalPosition = new Vector3(0, 1.2f, 0);
                TextLabel t = l.AddComponent<TextLabel>();
                t.text = string.Create(CultureInfo.InvariantCulture, $"#{i}");
                t.size = 1.2f;
            }
        }
        SceneObject hud = world.CreateObject("Hud");
        for (int i = 0; i < 3; i++)
        {
            UIImage heart = world.CreateObject("Heart", hud).AddComponent<UIImage>();
            heart.shape = "heart";
            heart.color = new Color(0.9f, 0.15f, 0.2f);
            // A step of 44 with a width of 36 leaves gaps of 8: the hearts are at 40, 84 and 128.
            heart.offset = new Vector2(40 + (i * 44), 40);
            heart.size = new Vector2(36, 36);
        }
        for (int i = 0; i < 12; i++)
        {
            UIImage bullet = world.CreateObject("Bullet", hud).AddComponent<UIImage>();
            bullet.shape = "bullet";
            bullet.color = new Color(0.95f, 0.75f, 0.3f);
            bullet.anchor = new Vector2(1, 1);
            // Negative offsets count back from the anchor at (1, 1), from -30 for the first bullet
            // to -228 for the twelfth.
            bullet.offset = new Vector2(-30 - (i * 18), -40);
            bullet.size = new Vector2(16, 36);
        }
        UIText title = world.CreateObject("Title", hud).AddComponent<UIText>();
        title.text = "Benchmark";
        title.anchor = new Vector2(0.5f, 0);
        title.offset = new Vector2(0, 36);
        title.alignment = 0.5f;
        title.fontSize = 36;
        return boxes;
    }

    /// <summary>Turns every box a little, as moving enemies would.</summary>
    public static void Animate(List<SceneObject> boxes, float dt)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            // The factor runs -1, 0, 1 over the list, so neighbours turn opposite ways and every
            // third box, from box 1, stands still. Scaling by dt keeps the speed the same at any
            // frame rate.
            boxes[i].Rotate(0, 40f * dt * ((i % 3) - 1), 0);
        }
    }
}
