/*
 * Converts YAML nodes into .NET values, led by the declared type of the field that receives them.
 * Bind is the entry: it deals with references, event lists and collections itself and sends other
 * types to Convert. Collections and plain data objects call Bind again for each element or field.
 * Results arrive through an assign callback because references are queued on the ObjectBuilder and
 * delivered later, so a callback must still work after Bind has returned. Bad input throws a
 * ContentException carrying the node's position.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// Converts authored YAML values into field values by the field's declared type. The type always
/// comes from the code, never from the file. References to objects and components are queued and
/// resolved once the whole tree exists.
/// </summary>
internal sealed class ValueBinder(ObjectBuilder builder, string file)
{
    /// <summary>
    /// Names match in any letter case. ColorOf tries them last, after the list and hex forms.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["clear"] = Color.Clear,
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["orange"] = new Color(1f, 0.55f, 0.1f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
    };

    /// <summary>Binds <paramref name="node"/> as a value of <paramref name="type"/>; <paramref name="assign"/> receives it (later, for references).</summary>
    /// <paramref name="range"/> bounds every number in the value (each vector component, each list element); null: the default bounds.
    public void Bind(YamlNode node, Type type, string what, SceneObject carrier, Action<object?> assign, RangeAttribute? range = null)
    {
        // Nullable is unwrapped first so that the checks below see the underlying type; an int? is
        // then handled as an int, with null as an extra accepted value.
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (Yaml.IsNull(node))
            {
                assign(null);
                return;
            }
            type = nullable;
        }
        if (type == typeof(SceneObject) || type.IsSubclassOf(typeof(Component)))
        {
            // An authored null needs no lookup and is assigned at once; other references wait in
            // the builder's queue.
            if (Yaml.IsNull(node))
            {
                assign(null);
                return;
            }
            builder.DeferReference(Yaml.Scalar(node, file, what), type, Yaml.Mark(file, node), carrier, what, assign);
            return;
        }
        if (type == typeof(EventList))
        {
            BindEventList(node, what, carrier, assign);
            return;
        }
        // The range is passed on so that it applies to each element. Only arrays and List<> itself
        // match, not other collection types.
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            BindList(node, type, what, carrier, assign, range);
            return;
        }
        assign(Convert(node, type, what, carrier, range));
    }

    /// <summary>
    /// Converts types whose value is known at once and boxes the result. The tests run from
    /// specific to general: built-in types, templates and assets, then a type's own TryParse, then
    /// field-by-field data. A type that matches none is an error.
    /// </summary>
    private object? Convert(YamlNode node, Type type, string what, SceneObject carrier, RangeAttribute? range)
    {
        double min = range?.Min ?? -ContentLimits.MaxMagnitude;
        double max = range?.Max ?? ContentLimits.MaxMagnitude;
        if (type == typeof(float))
        {
            return Yaml.Float(node, file, what, min, max);
        }
        if (type == typeof(double))
        {
            return (double)Yaml.Float(node, file, what, min, max);
        }
        if (type == typeof(int) || type == typeof(long))
        {
            // Without a range any int is accepted. The bounds are doubles and are clamped before
            // the cast, so a maximum of 1e12 becomes 2147483647 instead of an undefined
            // conversion.
            int v = range is null
                ? Yaml.Int(node, file, what)
                : Yaml.Int(node, file, what, (int)Math.Clamp(range.Min, int.MinValue, int.MaxValue), (int)Math.Clamp(range.Max, int.MinValue, int.MaxValue));
            // The cast to object keeps the int branch an int. Without it both branches would widen
            // to long, and a boxed long cannot be stored in an int field.
            return type == typeof(int) ? v : (object)(long)v;
        }
        if (type == typeof(bool))
        {
            return Yaml.Bool(node, file, what);
        }
        if (type == typeof(string))
        {
            // An authored null becomes an empty string, so content does not put null into a plain
            // string field.
            return Yaml.IsNull(node) ? "" : Yaml.Scalar(node, file, what);
        }
        if (type.IsEnum)
        {
            string text = Yaml.Scalar(node, file, what);
            // Enum.TryParse also accepts any number, such as "7", so IsDefined is needed to refuse
            // values the enum does not declare.
            return Enum.TryParse(type, text, ignoreCase: false, out object? value) && Enum.IsDefined(type, value!)
                ? value
                : throw Error(node, $"{what} expects one of {string.Join(", ", Enum.GetNames(type))}, got '{Yaml.Clip(text)}'");
        }
        if (type == typeof(Vector3))
        {
            return Yaml.Vector3(node, file, what, min, max);
        }
        if (type == typeof(Vector2))
        {
            return Yaml.Vector2(node, file, what, min, max);
        }
        if (type == typeof(Vector4))
        {
            float[] f = Yaml.Floats(node, file, what, 4, min, max);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            // Authored as three Euler angles and limited by MaxAngle; a RangeAttribute on the
            // field has no effect here.
            return Angles.FromEuler(Yaml.Vector3(node, file, what, -ContentLimits.MaxAngle, ContentLimits.MaxAngle));
        }
        if (type == typeof(Color))
        {
            return ColorOf(node, what);
        }
        if (type == typeof(LayerMask))
        {
            return new LayerMask(ProjectFileReader.LayerMaskOf(builder.Settings, node, file));
        }
        if (type == typeof(Template))
        {
            if (Yaml.IsNull(node))
            {
                return null;
            }
            return builder.Library.GetTemplate(Yaml.Scalar(node, file, what), Yaml.Mark(file, node));
        }
        if (builder.Library.HasAssetReader(type))
        {
            if (Yaml.IsNull(node))
            {
                return null;
            }
            return builder.Library.GetAsset(type, Yaml.Scalar(node, file, what), Yaml.Mark(file, node));
        }
        // Lets a type define its own text form. A node that is not a scalar skips this and may
        // still be bound field by field below.
        if (FindTryParse(type) is { } tryParse && node is YamlScalarNode)
        {
            string text = Yaml.Scalar(node, file, what);
            // Reflection writes the out parameter back into args[1].
            object?[] args = [text, null];
            return (bool)tryParse.Invoke(null, args)! ? args[1] : throw Error(node, $"{what}: '{Yaml.Clip(text)}' is not a valid {type.Name}");
        }
        // Only the types IsOwnType accepts are built from fields. A struct can be created without
        // a declared constructor, but a class needs a public parameterless one.
        if (builder.Types.IsOwnType(type) && !type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            return BindPlainData(node, type, what, carrier);
        }
        throw Error(node, $"{what}: values of type {type.Name} cannot be authored");
    }

    private static MethodInfo? FindTryParse(Type type)
    {
        // An out parameter has a by-reference type, so the signature has to be asked for with
        // MakeByRefType.
        MethodInfo? m = type.GetMethod("TryParse", BindingFlags.Public | BindingFlags.Static, [typeof(string), type.MakeByRefType()]);
        return m is not null && m.ReturnType == typeof(bool) ? m : null;
    }

    private Color ColorOf(YamlNode node, string what)
    {
        // Three numbers get an alpha of 1, so [1, 0.5, 0] is opaque; a fourth sets the alpha. A
        // list of another length goes on to be read as text.
        if (node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            float[] f = Yaml.Floats(node, file, what, seq.Children.Count);
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        string text = Yaml.Scalar(node, file, what);
        if (Color.TryParseHex(text, out Color c))
        {
            return c;
        }
        return NamedColors.TryGetValue(text, out Color named)
            ? named
            : throw Error(node, $"{what} expects a colour like \"#ff8800\", \"#ff880080\", [1, 0.5, 0] or a name, got '{Yaml.Clip(text)}'");
    }

    /// <summary>
    /// An authored null gives an empty collection, not null. Elements are written into the
    /// collection through callbacks, and since arrays and lists are reference types, an element
    /// resolved later still appears in the one already assigned.
    /// </summary>
    private void BindList(YamlNode node, Type type, string what, SceneObject carrier, Action<object?> assign, RangeAttribute? range)
    {
        Type element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (Yaml.IsNull(node))
        {
            assign(type.IsArray ? Array.CreateInstance(element, 0) : Activator.CreateInstance(type));
            return;
        }
        YamlSequenceNode seq = Yaml.Sequence(node, file, what);
        int n = seq.Children.Count;
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, n);
            for (int i = 0; i < n; i++)
            {
                // A for loop has one shared variable, so a callback run later would see its final
                // value n. The copy fixes the slot for this element.
                int index = i;
                Bind(seq.Children[i], element, $"{what}[{i}]", carrier, v => array.SetValue(v, index), range);
            }
            assign(array);
            return;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        for (int i = 0; i < n; i++)
        {
            // The list is filled to full length first because the callbacks set by index, in
            // whatever order references resolve. Value types need a default instance, as a
            // List<int> refuses null.
            list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
        }
        for (int i = 0; i < n; i++)
        {
            int index = i;
            Bind(seq.Children[i], element, $"{what}[{i}]", carrier, v => list[index] = v, range);
        }
        assign(list);
    }

    /// <summary>
    /// Builds the list at once and queues only the targets. 'call' is required; a missing 'target'
    /// passes "." as the path and uses the entry's own position for messages.
    /// </summary>
    private void BindEventList(YamlNode node, string what, SceneObject carrier, Action<object?> assign)
    {
        var list = new EventList();
        if (!Yaml.IsNull(node))
        {
            YamlSequenceNode seq = Yaml.Sequence(node, file, what);
            for (int i = 0; i < seq.Children.Count; i++)
            {
                YamlNode entry = seq.Children[i];
                YamlMappingNode map = Yaml.Mapping(entry, file, $"{what}[{i}]");
                Yaml.CheckKeys(map, file, $"{what}[{i}]", "target", "call");
                var binding = new EventBinding();
                YamlNode call = Yaml.Get(map, "call") ?? throw Error(entry, $"{what}[{i}] needs 'call: OperationName'");
                binding.call = Yaml.Scalar(call, file, "call");
                YamlNode? target = Yaml.Get(map, "target");
                string path = target is null ? "." : Yaml.Scalar(target, file, "target");
                ContentMark mark = Yaml.Mark(file, target ?? entry);
                ContentMark callMark = Yaml.Mark(file, call);
                builder.DeferReference(path, typeof(SceneObject), mark, carrier, $"{what}[{i}].target", v =>
                {
                    binding.target = (SceneObject?)v;
                    // Queued from inside the target's callback, so binding.target is set before
                    // FindProblem looks at the binding. A problem is reported at the 'call' value.
                    builder.DeferCheck(() => EventList.FindProblem(binding) is { } problem ? new ContentError(callMark, problem) : null);
                });
                list.calls.Add(binding);
            }
        }
        assign(list);
    }

    /// <summary>
    /// Fields not mentioned keep what the constructor or initializers gave them. The instance is
    /// held as object so that, for a struct, SetValue changes this one box and not a copy.
    /// </summary>
    private object BindPlainData(YamlNode node, Type type, string what, SceneObject carrier)
    {
        YamlMappingNode map = Yaml.Mapping(node, file, what);
        object instance = Activator.CreateInstance(type)!;
        foreach (KeyValuePair<YamlNode, YamlNode> kv in map.Children)
        {
            string key = Yaml.Scalar(kv.Key, file, "a field name");
            FieldInfo? f = type.GetField(key, ObjectDraftReader.FieldFlags);
            if (f is null || f.IsInitOnly)
            {
                IEnumerable<string> names = type.GetFields(ObjectDraftReader.FieldFlags).Select(x => x.Name);
                throw Error(kv.Key, $"{type.Name} has no field '{Yaml.Clip(key)}'{ObjectDraftReader.Suggest(key, names)}; its fields are: {string.Join(", ", names)}");
            }
            // A struct is copied when it is assigned to its field. An object reference resolved
            // afterwards would reach only the box here, not that copy.
            if (type.IsValueType && f.FieldType == typeof(SceneObject))
            {
                throw Error(kv.Key, $"{type.Name}.{key}: references inside value types cannot be authored");
            }
            // Each inner field brings its own range, and the label grows with the nesting, for
            // example "waves[2].count".
            Bind(kv.Value, f.FieldType, $"{what}.{key}", carrier, v => f.SetValue(instance, v), builder.Types.RangeOf(f));
        }
        return instance;
    }

    private ContentException Error(YamlNode node, string message) => new(Yaml.Mark(file, node), message);

    /// <summary>
    /// Floats use the invariant culture so that the text has a '.' whatever the machine's regional
    /// settings.
    /// </summary>
    internal static string Describe(object? value) => value switch
    {
        null => "null",
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
