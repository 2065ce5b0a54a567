/*
 * Counts cleared zones and keeps the best time of each zone, and turns both into YAML text and
 * back. AddClear changes only memory; nothing reaches the disk until Save hands the text of Write
 * to KeptFile. Load passes Parse to KeptFile, which catches the ContentException thrown for a bad
 * entry and falls back to empty records. Write and Parse must agree on the names zonesCleared and
 * bestTimes, since Parse refuses any other.
 */
using System.Globalization;
using System.Text;
using Breadcrumb.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Desktop.Settings;

/// <summary>The player's lifetime records, kept beside the settings in records.yaml: zones cleared in all, and the best time of each zone.</summary>
internal sealed class PlayerRecords
{
    public const string FileName = "records.yaml";

    /// <summary>
    /// Ordinal order gives the same line order in the file under every culture, and makes zone
    /// names case-sensitive.
    /// </summary>
    private readonly SortedDictionary<string, float> bestTimes = new(StringComparer.Ordinal);

    public int ZonesCleared { get; private set; }

    public IReadOnlyDictionary<string, float> BestTimes => bestTimes;

    /// <summary>Counts a cleared zone; true when <paramref name="seconds"/> is a new best for it.</summary>
    public bool AddClear(string zone, float seconds)
    {
        // Counted before the time is checked, so a clear with an unusable time still adds to the
        // total.
        ZonesCleared++;
        // The same limits as in Parse: a NaN, infinite, zero or negative time stored here would
        // make the saved file unreadable.
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            return false;
        }
        // A tie is no new best: with 12.5 stored, another 12.5 gives false. A zone without an
        // entry skips this and is stored.
        if (bestTimes.TryGetValue(zone, out float best) && best <= seconds)
        {
            return false;
        }
        bestTimes[zone] = seconds;
        return true;
    }

    public static PlayerRecords Load(string folder, out string? problem) =>
        KeptFile.Load(folder, FileName, Parse, () => new PlayerRecords(), "the records file", out problem);

    public bool Save(string folder, out string? problem) => KeptFile.Save(folder, FileName, Write(), "the records", out problem);

    public string Write()
    {
        var b = new StringBuilder();
        b.AppendLine("# Breadcrumb records: zones cleared in all, and each zone's best time in seconds.");
        b.AppendLine(CultureInfo.InvariantCulture, $"zonesCleared: {ZonesCleared}");
        // With no times the braces are needed: a bare "bestTimes:" is an empty scalar in YAML, not
        // a mapping.
        b.AppendLine(bestTimes.Count == 0 ? "bestTimes: {}" : "bestTimes:");
        foreach ((string zone, float t) in bestTimes)
        {
            // Rounded to two decimals, so 61.237 is written as 61.24, and that is the time to beat
            // after the next load.
            b.AppendLine(CultureInfo.InvariantCulture, $"  {zone}: {t:0.##}");
        }
        return b.ToString();
    }

    public static PlayerRecords Parse(string text, string file)
    {
        var r = new PlayerRecords();
        YamlMappingNode root = Yaml.Mapping(Yaml.Parse(text, file), file, "the records file");
        foreach ((YamlNode keyNode, YamlNode value) in root.Children)
        {
            string key = Yaml.Scalar(keyNode, file, "a record's name");
            switch (key)
            {
                case "zonesCleared":
                    string n = Yaml.Scalar(value, file, key);
                    // NumberStyles.None takes digits only, so "-1", "+3" and "1,000" fail, as does
                    // a number too large for an int.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int count))
                    {
                        throw new ContentException(Yaml.Mark(file, value), $"zonesCleared must be a whole number of 0 or more, not '{n}'");
                    }
                    r.ZonesCleared = count;
                    break;
                case "bestTimes":
                    foreach ((YamlNode zoneNode, YamlNode timeNode) in Yaml.Mapping(value, file, key).Children)
                    {
                        string zone = Yaml.Scalar(zoneNode, file, "a zone");
                        string t = Yaml.Scalar(timeNode, file, zone);
                        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds) || seconds <= 0f)
                        {
                            throw new ContentException(Yaml.Mark(file, timeNode), $"a best time must be a number of seconds above 0, not '{t}'");
                        }
                        r.bestTimes[zone] = seconds;
                    }
                    break;
                default:
                    throw new ContentException(Yaml.Mark(file, keyNode), $"unknown record '{key}' (known: zonesCleared, bestTimes)");
            }
        }
        return r;
    }
}
