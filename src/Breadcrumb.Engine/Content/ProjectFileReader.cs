/*
 * Parses the project's YAML into a ProjectSettings, starting from a new instance and replacing
 * only what the file mentions. The first problem found here throws a ContentException with its
 * position, so no partly read settings are returned. Order matters: layers are read before
 * collisions and navigation, because those look layer names up in the settings filled so far.
 * Layer and LayerMaskOf are also used while scenes are read, so layer references follow the same
 * rules there.
 */
using Breadcrumb.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// Reads content/project.yaml:
/// <code>
/// tags: [Player, enemy, People]          # the game's tags; "Untagged" and "MainCamera" always exist
/// hudGlyphs: [heart, bullet]             # the game's HUD shapes beyond rect, circle, frame and bar
/// layers: { 9: enemy, 10: People }        # index: name; 0 "Default" and 2 "Ignore Raycast" are built in
/// collisions:
///   ignore: [[enemy, enemy]]              # layer pairs that never touch
/// fixedStep: 0.02
/// gravity: [0, -9.81, 0]
/// navigation: { cellSize: 0.25, agentRadius: 0.4, blockingLayers: [Default], areas: [Walkable, "Not Walkable", Jump, Road] }
/// </code>
/// </summary>
public static class ProjectFileReader
{
    public static ProjectSettings Read(string text, string file) => Read(Yaml.Parse(text, file), file);

    /// <summary>
    /// Each key is optional; one that is absent leaves the value the new ProjectSettings came with.
    /// </summary>
    public static ProjectSettings Read(YamlNode root, string file)
    {
        YamlMappingNode map = Yaml.Mapping(root, file, "the project file");
        Yaml.CheckKeys(map, file, "the project file", "tags", "hudGlyphs", "layers", "collisions", "fixedStep", "gravity", "navigation");
        var settings = new ProjectSettings();
        if (Yaml.Get(map, "tags") is { } tags)
        {
            foreach (YamlNode t in Yaml.Sequence(tags, file, "tags").Children)
            {
                settings.Tags.Add(Yaml.Scalar(t, file, "a tag"));
            }
        }
        if (Yaml.Get(map, "hudGlyphs") is { } glyphs)
        {
            foreach (YamlNode g in Yaml.Sequence(glyphs, file, "hudGlyphs").Children)
            {
                settings.HudGlyphs.Add(Yaml.Scalar(g, file, "a HUD glyph name"));
            }
        }
        if (Yaml.Get(map, "layers") is { } layers)
        {
            foreach (KeyValuePair<YamlNode, YamlNode> kv in Yaml.Mapping(layers, file, "layers").Children)
            {
                int index = Yaml.Int(kv.Key, file, "a layer index");
                // The index addresses LayerNames and later serves as a bit position in an int
                // mask, so it has to stay within 0 to 31.
                if (index is < 0 or >= ProjectSettings.LayerCount)
                {
                    throw new ContentException(Yaml.Mark(file, kv.Key), $"layer index {index} is outside 0 to 31");
                }
                string name = Yaml.Scalar(kv.Value, file, "a layer name");
                int existing = settings.LayerIndex(name);
                // Repeating a name at its own index is accepted, but one name on two indices would
                // make lookups by name ambiguous. With { 9: enemy, 10: enemy } the second entry
                // fails, because "enemy" is already layer 9.
                if (existing >= 0 && existing != index)
                {
                    throw new ContentException(Yaml.Mark(file, kv.Value), $"layer name '{Yaml.Clip(name)}' is already layer {existing}");
                }
                settings.LayerNames[index] = name;
            }
        }
        if (Yaml.Get(map, "collisions") is { } collisions)
        {
            YamlMappingNode c = Yaml.Mapping(collisions, file, "collisions");
            Yaml.CheckKeys(c, file, "collisions", "ignore");
            if (Yaml.Get(c, "ignore") is { } ignore)
            {
                foreach (YamlNode pair in Yaml.Sequence(ignore, file, "collisions.ignore").Children)
                {
                    YamlSequenceNode p = Yaml.Sequence(pair, file, "a layer pair");
                    if (p.Children.Count != 2)
                    {
                        throw new ContentException(Yaml.Mark(file, pair), "a layer pair is two layer names, like [enemy, enemy]");
                    }
                    // Both entries may name the same layer: [enemy, enemy] stops objects of that
                    // layer from colliding with each other.
                    settings.SetLayersCollide(Layer(settings, p.Children[0], file), Layer(settings, p.Children[1], file), false);
                }
            }
        }
        if (Yaml.Get(map, "fixedStep") is { } step)
        {
            float s = Yaml.Float(step, file, "fixedStep");
            // Zero is excluded and 0.1 is allowed.
            if (s is <= 0f or > 0.1f)
            {
                throw new ContentException(Yaml.Mark(file, step), $"fixedStep must be above 0 and at most 0.1 seconds, got {s}");
            }
            settings.FixedStep = s;
        }
        if (Yaml.Get(map, "gravity") is { } gravity)
        {
            settings.Gravity = Yaml.Vector3(gravity, file, "gravity", -ContentLimits.MaxSpeed, ContentLimits.MaxSpeed);
        }
        if (Yaml.Get(map, "navigation") is { } nav)
        {
            ReadNavigation(settings, Yaml.Mapping(nav, file, "navigation"), file);
        }
        return settings;
    }

    /// <summary>
    /// Writes straight into the settings it is given. The layers must already be there, because
    /// blockingLayers may refer to them by name.
    /// </summary>
    private static void ReadNavigation(ProjectSettings settings, YamlMappingNode nav, string file)
    {
        Yaml.CheckKeys(nav, file, "navigation", "cellSize", "agentRadius", "blockingLayers", "areas");
        if (Yaml.Get(nav, "cellSize") is { } cell)
        {
            float v = Yaml.Float(cell, file, "navigation.cellSize");
            if (v is < 0.05f or > 5f)
            {
                throw new ContentException(Yaml.Mark(file, cell), $"navigation.cellSize must be between 0.05 and 5, got {v}");
            }
            settings.NavigationCellSize = v;
        }
        if (Yaml.Get(nav, "agentRadius") is { } radius)
        {
            settings.NavigationAgentRadius = Yaml.Float(radius, file, "navigation.agentRadius", 0, 10);
        }
        if (Yaml.Get(nav, "blockingLayers") is { } blocking)
        {
            settings.NavigationBlockingLayers = LayerMaskOf(settings, blocking, file);
        }
        if (Yaml.Get(nav, "areas") is { } areas)
        {
            YamlSequenceNode seq = Yaml.Sequence(areas, file, "navigation.areas");
            // Checked before the existing areas are cleared and before the loop indexes into them.
            if (seq.Children.Count > 32)
            {
                throw new ContentException(Yaml.Mark(file, areas), "at most 32 navigation areas");
            }
            // An authored list replaces the previous names entirely, and an area's index is its
            // position in the list: with [Walkable, "Not Walkable", Jump, Road], Road is 3.
            // Reordering the list therefore renumbers the areas.
            Array.Clear(settings.NavigationAreas);
            for (int i = 0; i < seq.Children.Count; i++)
            {
                settings.NavigationAreas[i] = Yaml.Scalar(seq.Children[i], file, "an area name");
            }
        }
    }

    /// <summary>A layer by name (or index) from the settings; unknown names are errors.</summary>
    public static int Layer(ProjectSettings settings, YamlNode node, string file)
    {
        string text = Yaml.Scalar(node, file, "a layer");
        // A number is tried first, so a layer whose name is all digits can only be meant by index.
        // An index in range is accepted even if no name is assigned to it.
        if (int.TryParse(text, out int index))
        {
            if (index is < 0 or >= ProjectSettings.LayerCount)
            {
                throw new ContentException(Yaml.Mark(file, node), $"layer {index} is outside 0 to 31");
            }
            return index;
        }
        int found = settings.LayerIndex(text);
        // Slots without a name are null and are skipped in the message.
        return found >= 0
            ? found
            : throw new ContentException(Yaml.Mark(file, node), $"unknown layer '{Yaml.Clip(text)}'; the layers are: {string.Join(", ", settings.LayerNames.Where(n => n is not null))}");
    }

    /// <summary>A layer mask from a list of layer names (or one name, or a number).</summary>
    public static int LayerMaskOf(ProjectSettings settings, YamlNode node, string file)
    {
        if (node is YamlSequenceNode seq)
        {
            int mask = 0;
            foreach (YamlNode n in seq.Children)
            {
                // Each entry sets one bit: with enemy = 9 and People = 10, [enemy, People] gives
                // 512 | 1024 = 1536. An empty list gives 0.
                mask |= 1 << Layer(settings, n, file);
            }
            return mask;
        }
        string text = Yaml.Scalar(node, file, "a layer mask");
        // A lone number is the mask itself, not a layer index: 9 has bits 0 and 3 set and so
        // selects those two layers, while [9] selects layer 9 and gives 512.
        if (int.TryParse(text, out int raw))
        {
            return raw;
        }
        // These two words are matched exactly and before layer names, so a layer called
        // "Everything" or "Nothing" is reachable only inside a list. ~0 sets all 32 bits.
        return text is "Everything" ? ~0 : text is "Nothing" ? 0 : 1 << Layer(settings, node, file);
    }
}
