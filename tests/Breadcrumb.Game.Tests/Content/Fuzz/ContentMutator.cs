/*
 * Turns one text into a damaged one. Mutate draws how many edits to make and feeds each result
 * into the next MutateOnce, which picks a line and one of eleven equally likely branches. Every
 * choice comes from the one generator passed in, so adding, removing or reordering a draw, or an
 * entry in the tables, changes what a known seed and case number produce.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Breadcrumb.Game.Tests.Content.Fuzz;

/// <summary>
/// Breaks a content file the ways a hostile author or a slipping hand would: flipped characters,
/// cut files, lines deleted, doubled or re-indented, numbers made huge, negative, not a number or
/// text, unknown fields, aliases, deep nesting and long strings. Driven by one seeded generator,
/// so a seed and a case number name a mutation for good.
/// </summary>
internal sealed partial class ContentMutator(Random random)
{
    /// <summary>
    /// Several sit at the edge of a type: 2147483648 and -2147483649 are one outside the int range,
    /// 3.4e38 is just under the largest float and 1e-45 is about the smallest above zero.
    /// </summary>
    private static readonly string[] Numbers =
        ["1e38", "-1e38", "3.4e38", "1e30", "1e20", "-5", "-1", "0", "-0", "NaN", ".nan", ".inf", "-.inf", "Infinity", "abc", "2147483648", "-2147483649", "99999999999", "1e-45", "1000000", "0x10", "1_000", "", "~", "[1, 2]", "0.5", "2", "10", "-0.5", "100"];

    private static readonly string[] Flips = [":", "[", "]", "{", "}", "-", "&", "*", "!", "|", ">", "'", "\"", "#", "%", "@", "\t", "\n", " ", "\0", "x", "9", ","];

    /// <summary>
    /// Covers only the latest Mutate call, so it must be read before the next one.
    /// </summary>
    public string Describe { get; private set; } = "";

    /// <summary>One to three mutations of <paramref name="text"/>; <see cref="Describe"/> names them.</summary>
    public string Mutate(string text)
    {
        var done = new List<string>();
        // Seven draws in ten give one edit, two give two and one gives three.
        int count = random.Next(10) switch { < 7 => 1, < 9 => 2, _ => 3 };
        for (int i = 0; i < count; i++)
        {
            (text, string what) = MutateOnce(text);
            // With several edits, each position refers to the text as the edits before it left it,
            // not to the input.
            done.Add(what);
        }
        Describe = string.Join(", ", done);
        return text;
    }

    private (string Text, string What) MutateOnce(string text)
    {
        string[] lines = text.Split('\n');
        // Split returns at least one line even for an empty text, so the range is never empty. The
        // draw is made even for branches that ignore the line.
        int line = random.Next(lines.Length);
        switch (random.Next(11))
        {
            case 0:
            {
                // Without this check, an empty text would give position 0 and the slice from 1
                // would throw.
                if (text.Length == 0)
                {
                    return (text, "flip of nothing");
                }
                int at = random.Next(text.Length);
                string with = Flips[random.Next(Flips.Length)];
                return (string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + 1)), $"char {at} -> {Printable(with)}");
            }
            case 1:
            {
                // The upper bound is exclusive, so the + 1 allows a cut at the very end, which
                // changes nothing; a cut at 0 empties the file.
                int at = random.Next(text.Length + 1);
                return (text[..at], $"cut at {at}");
            }
            case 2:
                return (Join(lines.Where((_, i) => i != line)), $"line {line + 1} deleted");
            case 3:
                return (Join(lines.Take(line + 1).Append(lines[line]).Concat(lines.Skip(line + 1))), $"line {line + 1} doubled");
            case 4:
            {
                string indent = random.Next(4) switch { 0 => "\t", 1 => " ", 2 => "  ", _ => "      " };
                lines[line] = random.Next(2) == 0 ? indent + lines[line] : lines[line].TrimStart();
                return (Join(lines), $"line {line + 1} re-indented");
            }
            // Two labels share this branch, so numbers are changed twice as often as anything
            // else.
            case 5:
            case 6:
            {
                MatchCollection numbers = NumberPattern().Matches(text);
                if (numbers.Count == 0)
                {
                    return (text, "no number to change");
                }
                Match m = numbers[random.Next(numbers.Count)];
                string with = Numbers[random.Next(Numbers.Length)];
                return (string.Concat(text.AsSpan(0, m.Index), with, text.AsSpan(m.Index + m.Length)), $"number at {m.Index} -> '{with}'");
            }
            case 7:
            {
                // As many spaces as the chosen line has leading whitespace, so the new field lands
                // at that line's level.
                string indent = new(' ', lines[line].Length - lines[line].TrimStart().Length);
                string field = random.Next(2) == 0 ? "bogusField: 1" : "speed: 3";
                return (Join(lines.Take(line + 1).Append(indent + field).Concat(lines.Skip(line + 1))), $"'{field}' after line {line + 1}");
            }
            case 8:
            {
                // The search starts at a random place and takes the next dash; when none follows,
                // even if some come earlier, the alias without an anchor is used.
                int dash = text.IndexOf("- ", random.Next(Math.Max(1, text.Length)), StringComparison.Ordinal);
                if (dash < 0)
                {
                    return (text + "\nextra: *nowhere\n", "dangling alias");
                }
                string withAnchor = string.Concat(text.AsSpan(0, dash + 2), "&a ", text.AsSpan(dash + 2));
                return (withAnchor + "\n  - *a\n", $"anchor at {dash} and an alias");
            }
            case 9:
            {
                // Either 10 to 79 levels or 1000 to 19999, to try both modest nesting and depths
                // that could exhaust a recursive reader's stack.
                int depth = random.Next(2) == 0 ? random.Next(10, 80) : random.Next(1000, 20000);
                string nest = random.Next(2) == 0
                    ? new string('[', depth) + new string(']', depth)
                    : new StringBuilder().Insert(0, "{ a: ", depth).Append('1').Append('}', depth).ToString();
                return (ReplaceValue(lines, line, nest), $"nesting {depth} deep at line {line + 1}");
            }
            default:
            {
                int length = random.Next(2) == 0 ? random.Next(100, 2000) : random.Next(100_000, 1_000_000);
                return (ReplaceValue(lines, line, new string('x', length)), $"a {length}-character value at line {line + 1}");
            }
        }
    }

    private static string ReplaceValue(string[] lines, int line, string value)
    {
        // Keeps the key and replaces all that follows the first ": ", so "speed: 3" becomes
        // "speed: xxx", and an inline map loses its closing brace. A line without one gets the
        // value appended.
        int colon = lines[line].IndexOf(": ", StringComparison.Ordinal);
        lines[line] = colon < 0 ? lines[line] + value : string.Concat(lines[line].AsSpan(0, colon + 2), value);
        return Join(lines);
    }

    private static string Join(IEnumerable<string> lines) => string.Join('\n', lines);

    private static string Printable(string s) => s switch { "\n" => "\\n", "\t" => "\\t", "\0" => "\\0", _ => s };

    /// <summary>
    /// Also matches digits inside names, and each number of a vector by itself: "[0, 0.5, 3]"
    /// offers three.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?(e-?\d+)?", RegexOptions.CultureInvariant)]
    private static partial Regex NumberPattern();
}
