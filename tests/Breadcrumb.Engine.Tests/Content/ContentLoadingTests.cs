/*
 * Checks the way from content files to a running world: binding fields, resolving references,
 * applying template overrides and reporting errors. Most tests write files into a ContentFixture,
 * open it as a library and give that library to a World as its scene source. Loading returns false
 * on a broken file and leaves the messages in LastLoadErrors, while ValidateAll reports errors
 * without loading a scene. Expected messages carry file, line and column, so changing the layout
 * of a YAML text moves the places the tests look for.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// The target "Head" names the template's own child, so it has to resolve separately in each
    /// instance. The speed of 2 is the value that overrides are measured against.
    /// </summary>
    private const string Enemy = """
        name: Enemy
        tag: enemy
        layer: enemy
        components:
          - type: Sample
            speed: 2
            target: Head
        children:
          - name: Head
            position: [0, 1.5, 0]
        """;

    /// <summary>
    /// Shows the forms a reference can take: "Gun" is found among Hero's children, while a leading
    /// slash starts at the top of the scene. Override keys read Component.field for the instance
    /// root, with a child's name and a colon in front for a child. Hero refers to Boss although
    /// Boss comes later in the file.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Hero
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            components:
              - type: Sample
                speed: 4.5
                count: 3
                flag: true
                label: "hi there"
                mood: Angry
                offset: [1, 0, -1]
                tint: "#ff000080"
                mask: [enemy, Default]
                target: Gun
                other: /Boss
                spawn: Enemy
                numbers: [1, 2.5]
                targets: [Gun, /Boss/Head]
                onHit:
                  - { target: /Boss, call: Poke }
                  - { call: Poke }
            children:
              - name: Gun
                active: false
          - template: Enemy
            name: Boss
            position: [0, 0, 10]
            set:
              Sample.speed: 9
              "Head:Sample.count": 1
        """;

    [Fact]
    public void A_scene_binds_every_kind_of_field_and_creates_components_after_binding()
    {
        using var fx = new ContentFixture();
        fx.Write("templates/Enemy.yaml", Enemy + "\n    - type: Sample\n");
        // Gives Head a Sample of its own, which the "Head:Sample.count" override in the scene
        // needs. The replacement matches the position line literally, so the two must be changed
        // together.
        fx.Write("templates/Enemy.yaml", Enemy.Replace("    position: [0, 1.5, 0]", "    position: [0, 1.5, 0]\n    components:\n      - type: Sample", StringComparison.Ordinal));
        fx.Write("scenes/Test.yaml", Scene);
        ContentLibrary lib = fx.Open();
        var world = new World(new WorldOptions { Scenes = lib, Settings = lib.Settings });
        Assert.True(world.LoadSceneNow("Test"), string.Join("\n", world.LastLoadErrors));

        SceneObject hero = world.Find("Hero")!;
        Sample s = hero.GetComponent<Sample>()!;
        Assert.Equal(new Vector3(1, 2, 3), hero.Position);
        Assert.Equal(90f, hero.EulerAngles.Y, 3);
        Assert.Equal((4.5f, 3, true, "hi there", Mood.Angry), (s.speed, s.count, s.flag, s.label, s.mood));
        Assert.Equal(new Vector3(1, 0, -1), s.offset);
        // The hex digits run red, green, blue, alpha, so the final 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        // Layer 9 (enemy) and layer 0 (Default) as bits: 512 + 1 = 513.
        Assert.Equal((1 << 9) | 1, s.mask.Value);
        Assert.Equal("Hero/Gun", s.target!.Path);
        Assert.False(s.target.ActiveSelf);
        SceneObject boss = world.Find("Boss")!;
        Assert.Same(boss.GetComponent<Sample>(), s.other);
        Assert.Equal("Enemy", s.spawn!.Name);
        Assert.Equal([1f, 2.5f], s.numbers);
        Assert.Equal(["Hero/Gun", "Boss/Head"], s.targets.Select(t => t.Path));
        // Creation saw the authored 4.5, neither the initial -1 nor an unbound 0, so binding came
        // first.
        Assert.Equal(4.5f, s.seenAtCreation);

        Sample bossSample = boss.GetComponent<Sample>()!;
        Assert.Equal(9f, bossSample.speed);                         // override on the instance root
        Assert.Equal("Boss/Head", bossSample.target!.Path);         // the template's own reference
        Assert.Equal(1, boss.Find("Head")!.GetComponent<Sample>()!.count);
        Assert.Equal(("enemy", 9), (boss.Tag, boss.Layer));

        // The first entry pokes Boss. The second names no target and so pokes the object that owns
        // the list, which gives one poke on either side.
        s.onHit.Invoke();
        Assert.Equal(1, bossSample.pokes);
        Assert.Equal(1, s.pokes);

        // Instantiating from code names the object after the template, and its target must lead to
        // the copy's own Head, not to Boss's.
        SceneObject copy = world.Instantiate(s.spawn, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal("Enemy/Head", copy.GetComponent<Sample>()!.target!.Path);
        Assert.Equal(2f, copy.GetComponent<Sample>()!.speed); // a fresh copy of the template, not of the instance
    }

    /// <summary>
    /// Each row holds a label, the scene text and the start of the expected message. Where a row
    /// gives a column it counts from 1: in "wrong value type" eight spaces and "speed: " take 15
    /// characters, so "fast" stands at 5:16. The rows for broken YAML syntax stop at the line or
    /// the file name and leave the rest of the message open.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "bad indentation", "objects:\n  - name: A\n   position: [0, 0, 0]\n", "scenes/Broken.yaml:3:" },
        { "unterminated string", "objects:\n  - name: \"A\n", "scenes/Broken.yaml:2:" },
        { "unclosed list", "objects:\n  - name: A\n    position: [1, 2\n  - name: B\n", "scenes/Broken.yaml:" },
        { "unknown component", "objects:\n  - name: A\n    components:\n      - type: Smaple\n", "scenes/Broken.yaml:4:15: unknown component type 'Smaple' (did you mean 'Sample'?)" },
        { "unknown field", "objects:\n  - name: A\n    components:\n      - type: Sample\n        sped: 1\n", "scenes/Broken.yaml:5:9: Sample has no field 'sped' (did you mean 'speed'?)" },
        { "wrong value type", "objects:\n  - name: A\n    components:\n      - type: Sample\n        speed: fast\n", "scenes/Broken.yaml:5:16: Sample.speed expects a number, got 'fast'" },
        { "vector of two", "objects:\n  - name: A\n    position: [1, 2]\n", "scenes/Broken.yaml:3:15: position expects a list of 3 numbers" },
        { "unknown tag", "objects:\n  - name: A\n    tag: Hero\n", "scenes/Broken.yaml:3:10: unknown tag 'Hero'" },
        { "unknown layer", "objects:\n  - name: A\n    layer: enemies\n", "scenes/Broken.yaml:3:12: unknown layer 'enemies'" },
        { "unknown enum", "objects:\n  - name: A\n    components:\n      - type: Sample\n        mood: Happy\n", "scenes/Broken.yaml:5:15: Sample.mood expects one of Calm, Angry, got 'Happy'" },
        { "unresolved reference", "objects:\n  - name: A\n    components:\n      - type: Sample\n        target: Nowhere\n", "scenes/Broken.yaml:5:17: Sample.target: no object 'Nowhere' found" },
        { "reference without the component", "objects:\n  - name: A\n    components:\n      - type: Sample\n        other: B\n  - name: B\n", "scenes/Broken.yaml:5:16: Sample.other: 'B' has no Sample" },
        { "unknown operation", "objects:\n  - name: A\n    components:\n      - type: Sample\n        onHit: [{ target: ., call: Pock }]\n", "scenes/Broken.yaml:5:36: no component on 'A' has an operation 'Pock'" },
        { "unknown template", "objects:\n  - template: Zombi\n", "scenes/Broken.yaml:2:5: no template named 'Zombi'" },
        { "unknown object key", "objects:\n  - name: A\n    positon: [0, 0, 0]\n", "scenes/Broken.yaml:3:5: unknown key 'positon' in an object" },
        { "no name", "objects:\n  - position: [0, 0, 0]\n", "scenes/Broken.yaml:2:5: an object needs a name" },
    };

    /// <summary>
    /// Loads a good scene first so that there is something to lose, then a broken one. The failed
    /// load must leave the good scene active with its object in place, and ValidateAll must report
    /// the same error as the load did.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_scene_stops_its_load_with_file_line_and_column_and_keeps_the_running_scene(string why, string text, string expected)
    {
        using var fx = new ContentFixture();
        fx.Write("scenes/Good.yaml", "objects:\n  - name: Keep\n");
        fx.Write("scenes/Broken.yaml", text);
        ContentLibrary lib = fx.Open();
        var world = new World(new WorldOptions { Scenes = lib, Settings = lib.Settings });
        Assert.True(world.LoadSceneNow("Good"));

        Assert.False(world.LoadSceneNow("Broken"), why);
        Assert.StartsWith(expected, world.LastLoadErrors[0], StringComparison.Ordinal);
        Assert.Equal("Good", world.ActiveSceneName);
        Assert.NotNull(world.Find("Keep"));
        Assert.Contains(lib.ValidateAll(), e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_project_file_and_a_self_containing_template_are_reported_with_their_place()
    {
        using var fx = new ContentFixture();
        fx.Write("project.yaml", "layers:\n  40: far\n");
        // A broken project file already fails in Open, unlike a broken scene or template, which is
        // reported later.
        ContentException e = Assert.Throws<ContentException>(fx.Open);
        Assert.Equal("project.yaml:2:3: layer index 40 is outside 0 to 31", e.Message);

        // The project file has to be valid again, or Open would throw before the template is
        // looked at.
        fx.Write("project.yaml", "tags: []\n");
        fx.Write("templates/Loop.yaml", "name: Loop\nchildren:\n  - template: Loop\n");
        // No scene uses Loop, so the error can only come from validation going through the
        // templates themselves.
        IReadOnlyList<ContentError> errors = fx.Open().ValidateAll();
        Assert.Contains(errors, x => x.ToString().StartsWith("templates/Loop.yaml:3:5: template 'Loop' contains itself", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_that_names_another_is_a_variant_of_it_with_its_own_overrides_and_additions()
    {
        using var fx = new ContentFixture();
        fx.Write("templates/Enemy.yaml", Enemy);
        // A template key at the root, beside name, makes this a variant: it starts from Enemy,
        // changes one field and adds a child.
        fx.Write("templates/FastEnemy.yaml", """
            name: FastEnemy
            template: Enemy
            set:
              Sample.speed: 7
            children:
              - name: Dust
            """);
        // Broken on purpose in the same library: it must show up in ValidateAll without keeping
        // FastEnemy from being instantiated.
        fx.Write("templates/Ouroboros.yaml", "name: Ouroboros\ntemplate: Ouroboros\n");
        ContentLibrary lib = fx.Open();
        var world = new World(new WorldOptions { Scenes = lib, Settings = lib.Settings });
        SceneObject fast = world.Instantiate(lib.GetTemplate("FastEnemy"), Vector3.Zero, Quaternion.Identity);
        // The name is the variant's own, the tag comes from Enemy, and the override puts 7 in
        // place of Enemy's 2.
        Assert.Equal(("FastEnemy", "enemy", 7f), (fast.Name, fast.Tag, fast.GetComponent<Sample>()!.speed));
        Assert.Equal("FastEnemy/Head", fast.GetComponent<Sample>()!.target!.Path);
        // Inherited children come first, added ones after them.
        Assert.Equal(["Head", "Dust"], fast.Children.Select(c => c.Name));
        Assert.Contains(lib.ValidateAll(), e => e.ToString().Contains("template 'Ouroboros' contains itself", StringComparison.Ordinal));
    }

    [Fact]
    public void A_HUD_image_shows_a_plain_shape_or_a_glyph_its_project_names()
    {
        using var fx = new ContentFixture();
        // The glyph "heart" becomes a valid shape only through this line; "bar" is built in and
        // needs no entry.
        fx.Write("project.yaml", "hudGlyphs: [heart]\n");
        fx.Write("scenes/Hud.yaml", "objects:\n  - name: A\n    components:\n      - { type: UIImage, shape: heart }\n      - { type: UIImage, shape: bar }\n");
        fx.Write("scenes/Star.yaml", "objects:\n  - name: A\n    components:\n      - type: UIImage\n        shape: star\n");

        IReadOnlyList<ContentError> errors = fx.Open().ValidateAll();

        Assert.DoesNotContain(errors, e => e.Mark.File.EndsWith("Hud.yaml", StringComparison.Ordinal));
        // The message lists the built-in shapes first and then the project's glyphs, so adding a
        // built-in shape changes this text.
        Assert.Contains("scenes/Star.yaml:5:9: shape 'star' is not one of rect, circle, frame, bar, heart", errors.Select(e => e.ToString()));
    }

    [Fact]
    public void Scene_names_that_leave_the_content_folder_are_refused()
    {
        using var fx = new ContentFixture();
        ContentLibrary lib = fx.Open();
        // The fixture does have a project.yaml one level above scenes, so a refusal here cannot be
        // put down to a missing file.
        Assert.False(lib.Prepare("../project").Ok);
        Assert.False(lib.Prepare("/etc/passwd").Ok);
    }
    [Fact]
    public void A_world_playing_a_content_folder_takes_its_project_settings_unless_given_others()
    {
        using var fx = new ContentFixture();
        // Pairing a layer with itself stops objects on that layer from colliding with one another.
        fx.Write("project.yaml", "layers: { 9: enemy }\ncollisions:\n  ignore:\n    - [enemy, enemy]\n");
        ContentLibrary lib = fx.Open();

        var fromFolder = new World(new WorldOptions { Scenes = lib });
        Assert.Same(lib.Settings, fromFolder.Settings);
        Assert.False(fromFolder.Settings.LayersCollide(9, 9));

        var given = new ProjectSettings();
        // Settings passed in win over those of the scene source, and it is the very same object
        // that the world then uses.
        Assert.Same(given, new World(new WorldOptions { Scenes = lib, Settings = given }).Settings);
        // With no content folder layer 9 does collide with itself, so the false above came from
        // the project file.
        Assert.True(new World().Settings.LayersCollide(9, 9));
    }
}
