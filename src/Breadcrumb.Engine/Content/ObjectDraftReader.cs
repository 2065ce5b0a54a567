/*
 * Reads one YAML object mapping into an ObjectDraft, recursing through its children and resolving
 * component and field names by reflection, without converting any field value. ReadObject is the
 * entry; it calls ReadComponent and ReadOverride, and both use Field to pair a key with a
 * FieldInfo. Most parts are read inside Try, which turns a ContentException into an entry of the
 * shared errors list, so one pass can report several mistakes. A returned draft can therefore be
 * incomplete, and the caller has to look at errors before relying on it.
 */
using System.Reflection;
using Breadcrumb.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>Turns the YAML of scenes and templates into <see cref="ObjectDraft"/>s, checking keys, types, fields, tags and layers.</summary>
internal sealed class ObjectDraftReader(ProjectSettings settings, ComponentTypes types, string file, List<ContentError> errors)
{
    /// <summary>
    /// The keys CheckKeys is given for an object; a key newly read in ReadObject has to be added
    /// here too.
    /// </summary>
    private static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "static", "active", "position", "rotation", "scale", "components", "children", "template", "set"];

    /// <summary>
    /// Public instance fields, inherited ones included. ValueBinder uses the same flags for nested
    /// data, so both agree on what can be authored.
    /// </summary>
    public const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// The template is read first because the name check and 'set' depend on TemplateName. A name
    /// may be missing on a template instance or a template root, and nowhere else. A
    /// ContentException raised outside Try leaves this method: for a child the parent's Try records
    /// it and drops that child, for the outermost object it reaches the caller.
    /// </summary>
    public ObjectDraft ReadObject(YamlNode node, bool isTemplateRoot = false)
    {
        YamlMappingNode map = Yaml.Mapping(node, file, "an object");
        Yaml.CheckKeys(map, file, "an object", ObjectKeys);
        var draft = new ObjectDraft { Mark = Yaml.Mark(file, node) };
        if (Yaml.Get(map, "template") is { } template)
        {
            draft.TemplateName = Yaml.Scalar(template, file, "template");
        }
        if (Yaml.Get(map, "name") is { } name)
        {
            draft.Name = Yaml.Scalar(name, file, "name");
            // '/' separates the names in a child path such as "Child/Path", so a name holding one
            // could not be addressed. The error is only recorded, and the name stays in the draft.
            if (draft.Name.Length == 0 || draft.Name.Contains('/', StringComparison.Ordinal))
            {
                errors.Add(new ContentError(Yaml.Mark(file, name), $"an object name must be non-empty and cannot hold '/': '{Yaml.Clip(draft.Name)}'"));
            }
        }
        else if (draft.TemplateName is null && !isTemplateRoot)
        {
            errors.Add(new ContentError(draft.Mark, "an object needs a name (or a template)"));
        }
        if (Yaml.Get(map, "tag") is { } tag)
        {
            draft.Tag = Yaml.Scalar(tag, file, "tag");
            if (!settings.Tags.Contains(draft.Tag))
            {
                errors.Add(new ContentError(Yaml.Mark(file, tag), $"unknown tag '{Yaml.Clip(draft.Tag)}'; declare it under tags in project.yaml"));
            }
        }
        Try(() =>
        {
            if (Yaml.Get(map, "layer") is { } layer)
            {
                draft.Layer = ProjectFileReader.Layer(settings, layer, file);
            }
        });
        // Both flags share one Try: if 'static' fails, 'active' is not read and stays null.
        Try(() =>
        {
            if (Yaml.Get(map, "static") is { } st)
            {
                draft.Static = Yaml.Bool(st, file, "static");
            }
            if (Yaml.Get(map, "active") is { } ac)
            {
                draft.Active = Yaml.Bool(ac, file, "active");
            }
        });
        Try(() =>
        {
            if (Yaml.Get(map, "position") is { } p)
            {
                draft.Position = Yaml.Vector3(p, file, "position", -ContentLimits.WorldExtent, ContentLimits.WorldExtent);
            }
        });
        Try(() =>
        {
            if (Yaml.Get(map, "rotation") is { } r)
            {
                draft.Rotation = Yaml.Vector3(r, file, "rotation", -ContentLimits.MaxAngle, ContentLimits.MaxAngle);
            }
        });
        Try(() =>
        {
            if (Yaml.Get(map, "scale") is { } s)
            {
                draft.Scale = Yaml.Vector3(s, file, "scale", -ContentLimits.MaxScale, ContentLimits.MaxScale);
            }
        });
        if (Yaml.Get(map, "components") is { } comps)
        {
            foreach (YamlNode c in Yaml.Sequence(comps, file, "components").Children)
            {
                // One Try per component: a failing one is left out of the draft while its siblings
                // are still read.
                Try(() =>
                {
                    ComponentDraft? cs = ReadComponent(c);
                    if (cs is not null)
                    {
                        draft.Components.Add(cs);
                    }
                });
            }
        }
        if (Yaml.Get(map, "children") is { } children)
        {
            foreach (YamlNode child in Yaml.Sequence(children, file, "children").Children)
            {
                // isTemplateRoot is left at false, so a nested object needs a name or a template
                // even inside a template file.
                Try(() => draft.Children.Add(ReadObject(child)));
            }
        }
        if (Yaml.Get(map, "set") is { } set)
        {
            if (draft.TemplateName is null)
            {
                errors.Add(new ContentError(Yaml.Mark(file, set), "'set' overrides fields of a template instance; this object has no template"));
            }
            else
            {
                foreach (KeyValuePair<YamlNode, YamlNode> kv in Yaml.Mapping(set, file, "set").Children)
                {
                    Try(() => draft.Overrides.Add(ReadOverride(kv.Key, kv.Value)));
                }
            }
        }
        return draft;
    }

    /// <summary>
    /// A missing or unknown type throws, since fields cannot be looked up without it. Once the type
    /// is known, each field has its own Try, so a bad field is recorded and the component keeps the
    /// others.
    /// </summary>
    private ComponentDraft? ReadComponent(YamlNode node)
    {
        YamlMappingNode map = Yaml.Mapping(node, file, "a component");
        YamlNode typeNode = Yaml.Get(map, "type") ?? throw new ContentException(Yaml.Mark(file, node), "a component needs a 'type'");
        string typeName = Yaml.Scalar(typeNode, file, "type");
        if (!types.TryGet(typeName, out Type type))
        {
            throw new ContentException(Yaml.Mark(file, typeNode), $"unknown component type '{Yaml.Clip(typeName)}'{Suggest(typeName, types.Names)}");
        }
        var draft = new ComponentDraft { Type = type, Mark = Yaml.Mark(file, typeNode) };
        foreach (KeyValuePair<YamlNode, YamlNode> kv in map.Children)
        {
            string key = Yaml.Scalar(kv.Key, file, "a field name");
            // "type" and "enabled" are taken before the field lookup, so a component field with
            // either name cannot be set from content.
            if (key == "type")
            {
                continue;
            }
            if (key == "enabled")
            {
                Try(() => draft.Enabled = Yaml.Bool(kv.Value, file, "enabled"));
                continue;
            }
            Try(() => draft.Fields.Add(Field(type, key, kv.Key, kv.Value)));
        }
        return draft;
    }

    /// <summary>
    /// Splits the key at the first ':' and then at the first '.' after it. "Gun/Barrel:Light.color"
    /// gives the child path "Gun/Barrel", the type "Light" and the field "color"; "Light.color"
    /// gives an empty child path.
    /// </summary>
    private OverrideDraft ReadOverride(YamlNode keyNode, YamlNode value)
    {
        string key = Yaml.Scalar(keyNode, file, "an override");
        ContentMark mark = Yaml.Mark(file, keyNode);
        string childPath = "";
        string rest = key;
        int colon = key.IndexOf(':', StringComparison.Ordinal);
        if (colon >= 0)
        {
            childPath = key[..colon];
            rest = key[(colon + 1)..];
        }
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        // Catches a missing dot (-1), a leading dot (0) and a trailing dot, so both the type name
        // and the field name are non-empty below.
        if (dot <= 0 || dot == rest.Length - 1)
        {
            throw new ContentException(mark, $"an override is \"Component.field\" or \"Child/Path:Component.field\", got '{Yaml.Clip(key)}'");
        }
        string typeName = rest[..dot];
        if (!types.TryGet(typeName, out Type type))
        {
            throw new ContentException(mark, $"unknown component type '{Yaml.Clip(typeName)}'{Suggest(typeName, types.Names)}");
        }
        return new OverrideDraft(childPath, type, Field(type, rest[(dot + 1)..], keyNode, value));
    }

    /// <summary>
    /// Read-only fields count as absent and are kept out of the suggestions. The value node is
    /// stored unconverted, with the key's position as its mark.
    /// </summary>
    private FieldDraft Field(Type type, string name, YamlNode keyNode, YamlNode value)
    {
        FieldInfo? f = type.GetField(name, FieldFlags);
        if (f is null || f.IsInitOnly || f.IsLiteral)
        {
            IEnumerable<string> names = type.GetFields(FieldFlags).Where(x => !x.IsInitOnly).Select(x => x.Name);
            throw new ContentException(Yaml.Mark(file, keyNode), $"{type.Name} has no field '{Yaml.Clip(name)}'{Suggest(name, names)}");
        }
        return new FieldDraft(name, f, value, Yaml.Mark(file, keyNode));
    }

    /// <summary>
    /// Only ContentException is recorded; other exceptions pass through. Whatever the action had
    /// already stored in the draft stays there.
    /// </summary>
    private void Try(Action read)
    {
        try
        {
            read();
        }
        catch (ContentException e)
        {
            errors.Add(e.ToError());
        }
    }

    /// <summary>" (did you mean 'x'?)" for the closest known name, or the list of names when few.</summary>
    public static string Suggest(string name, IEnumerable<string> known)
    {
        if (name.Length > 100)
        {
            return ""; // no name is that long; comparing would only take time
        }
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string k in known)
        {
            int d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            // The strict comparison keeps the first of several equally close names.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        // The allowed distance grows with the name: 4 letters allow 2 edits, 12 letters allow 4.
        // With nothing that close the result is an empty string, so callers can append it
        // unconditionally.
        return best is not null && bestDistance <= Math.Max(2, name.Length / 3) ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>
    /// Levenshtein distance kept in a single row: before pass i, row[j] is the cost of turning the
    /// first i - 1 letters of a into the first j of b. "sped" to "speed" gives 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            row[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            int diag = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // The old row[j] is saved before it is overwritten, because the next column needs
                // it as its diagonal.
                int up = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diag + (a[i - 1] == b[j - 1] ? 0 : 1));
                diag = up;
            }
        }
        return row[b.Length];
    }
}
