/*
 * Walks all objects of a world and writes them to a stream as indented JSON, with component fields
 * found by reflection. Write lays out the document and hands each field to WriteValue, which picks
 * a JSON form by runtime type. Types without a form of their own go to WriteObject, which writes
 * their public fields and calls WriteValue again. The depth counter passed between the two ends
 * the recursion, so data that refers back to itself cannot run on forever.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// Writes a JSON snapshot of a world's scene: every object's path, name, tag, layer, active flag,
/// world position, Euler rotation and scale, and each component's type and public fields
/// (references to objects and components as object paths).
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// The writer's disposal flushes the last bytes but does not close the stream, which stays with
    /// the caller. The start and end calls must stay paired, since Utf8JsonWriter validates the
    /// structure by default and throws on a mismatch.
    /// </summary>
    public static void Write(World world, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", world.ActiveSceneName);
        w.WriteNumber("frames", world.Clock.FrameCount);
        w.WriteNumber("time", world.Clock.Time);
        w.WriteStartArray("objects");
        foreach (SceneObject o in world.AllObjects())
        {
            w.WriteStartObject();
            w.WriteString("path", o.Path);
            w.WriteString("name", o.Name);
            w.WriteString("tag", o.Tag);
            w.WriteNumber("layer", o.Layer);
            w.WriteBoolean("active", o.ActiveSelf);
            WriteVector(w, "position", o.Position);
            WriteVector(w, "rotation", o.EulerAngles);
            // Taken from LocalScale, whereas the position above comes from Position.
            WriteVector(w, "scale", o.LocalScale);
            w.WriteStartArray("components");
            foreach (Component c in o.Components)
            {
                w.WriteStartObject();
                w.WriteString("type", c.GetType().Name);
                w.WriteBoolean("enabled", c.Enabled);
                w.WriteStartObject("fields");
                // Inherited public fields are included; properties and non-public fields are not.
                foreach (FieldInfo f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    w.WritePropertyName(f.Name);
                    // Depth starts at 0 for each field, so each has the full nesting allowance.
                    WriteValue(w, f.GetValue(c), 0);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// Has to write exactly one JSON value per call, because the caller may already have written a
    /// property name. The order of cases matters: string is itself enumerable and must come before
    /// the IEnumerable case, and the engine types must come before the default, which would expand
    /// their fields.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case float f:
                // JSON has no number for NaN or infinity and the writer throws on them, so they
                // become text such as "NaN".
                if (float.IsFinite(f))
                {
                    w.WriteNumberValue(f);
                }
                else
                {
                    w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                break;
            case double d:
                w.WriteNumberValue(double.IsFinite(d) ? d : 0);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case Vector3 v:
                w.WriteStartArray();
                w.WriteNumberValue(v.X);
                w.WriteNumberValue(v.Y);
                w.WriteNumberValue(v.Z);
                w.WriteEndArray();
                break;
            case Vector2 v2:
                w.WriteStartArray();
                w.WriteNumberValue(v2.X);
                w.WriteNumberValue(v2.Y);
                w.WriteEndArray();
                break;
            case Quaternion q:
                // Converted to Euler angles, the form in which content authors rotations, and sent
                // through the switch again at the same depth, as no nesting is added.
                WriteValue(w, Angles.ToEuler(q), depth);
                break;
            case Color c:
                w.WriteStringValue(c.ToString());
                break;
            case LayerMask m:
                w.WriteNumberValue(m.Value);
                break;
            case SceneObject o:
                // References are written as paths and not expanded, which keeps parent and child
                // links from being followed. When Exists() is false the null string is written as
                // JSON null.
                w.WriteStringValue(o.Exists() ? o.Path : null);
                break;
            case Component c:
                w.WriteStringValue(c.Exists() ? $"{c.Object.Path}:{c.GetType().Name}" : null);
                break;
            case Template t:
                w.WriteStringValue(t.Name);
                break;
            // Lists at depths 0 to 3 become arrays. One at depth 4 falls to the default case,
            // where WriteObject writes its ToString() text.
            case IEnumerable list when depth < 4:
                w.WriteStartArray();
                foreach (object? item in list)
                {
                    WriteValue(w, item, depth + 1);
                }
                w.WriteEndArray();
                break;
            default:
                WriteObject(w, value, depth);
                break;
        }
    }

    /// <summary>
    /// Value is never null here, as WriteValue handles null first. A type without public instance
    /// fields, or any value at depth 4 or more, becomes its ToString() text.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, object value, int depth)
    {
        Type t = value.GetType();
        FieldInfo[] fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public);
        if (fields.Length == 0 || depth >= 4)
        {
            w.WriteStringValue(value.ToString());
            return;
        }
        w.WriteStartObject();
        foreach (FieldInfo f in fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), depth + 1);
        }
        w.WriteEndObject();
    }
}
