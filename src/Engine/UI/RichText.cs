/*
 * Splits a label string into runs of one colour each by a single left-to-right scan. At each
 * position the scan looks for a closing tag, then for an opening one; a recognised tag ends the
 * current piece, changes the colour and is dropped from the output. A stack holds the enclosing
 * colours, so closing a tag restores the one outside it. Add collects the pieces, and a tag left
 * open colours the rest of the text.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Colour tags of label texts: <c>&lt;color=red&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or <c>&lt;color=#RRGGBBAA&gt;</c>
/// (the value may be quoted) up to <c>&lt;/color&gt;</c>, nested. Anything that is not such a tag stays literal text.
/// </summary>
public static class RichText
{
    const string CloseTag = "</color>";
    const string OpenTagStart = "<color=";

    static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00), ["magenta"] = Hex(0xFF00FF),
        ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000), ["orange"] = Hex(0xFFA500),
        ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0), ["teal"] = Hex(0x008080),
        ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    public static List<TextRun> Parse(string text, Color baseColor)
    {
        var runs = new List<TextRun>();
        Parse(text, baseColor, runs);
        return runs;
    }

    /// <summary>
    /// Fills <paramref name="runs"/> (cleared first) with the coloured pieces of <paramref name="text"/>; text outside tags
    /// has <paramref name="baseColor"/>. Text without tags allocates nothing.
    /// </summary>
    public static void Parse(string text, Color baseColor, List<TextRun> runs)
    {
        runs.Clear();
        Stack<Color>? colors = null;
        var current = baseColor;
        int pieceStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            int tagEnd;
            // A closing tag counts only while a colour is open; a stray one falls through and
            // stays in the text.
            if (colors is { Count: > 0 } && string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
            {
                Add(runs, text[pieceStart..i], current);
                current = colors.Pop();
                tagEnd = i + CloseTag.Length;
            }
            else if (TryReadOpenTag(text, i, out var tagColor, out tagEnd))
            {
                Add(runs, text[pieceStart..i], current);
                (colors ??= new Stack<Color>()).Push(current);
                current = tagColor;
            }
            else
            {
                // pieceStart stays put, so a character that starts no valid tag remains part of
                // the pending piece.
                i++;
                continue;
            }
            i = pieceStart = tagEnd;
        }
        Add(runs, text[pieceStart..], current);
    }

    static bool TryReadOpenTag(string text, int start, out Color color, out int end)
    {
        color = default;
        end = 0;
        if (string.Compare(text, start, OpenTagStart, 0, OpenTagStart.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int valueStart = start + OpenTagStart.Length;
        int close = text.IndexOf('>', valueStart);
        if (close < 0) return false;
        // Spaces go first, then quotes, so both red and "red" yield red.
        var value = text.AsSpan(valueStart, close - valueStart).Trim().Trim('"');
        if (!TryParseColor(value, out color)) return false;
        end = close + 1;
        return true;
    }

    static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var digits = value[1..];
            // AllowHexSpecifier alone rejects signs and spaces, so only six or eight pure hex
            // digits pass.
            if ((digits.Length != 6 && digits.Length != 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
                return false;
            // Six digits get an opaque alpha, giving both forms one RRGGBBAA layout: FF8000
            // becomes FF8000FF.
            if (digits.Length == 6) rgba = (rgba << 8) | 0xFF;
            color = new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
            return true;
        }
        // Looks the name up by span, without making a string; an unknown name returns false and
        // the tag stays literal.
        return s_named.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    static void Add(List<TextRun> runs, string piece, Color color)
    {
        if (piece.Length == 0) return;
        // Joins neighbours of equal colour, so "a", an empty red tag pair and "b" give the single
        // run "ab".
        if (runs.Count > 0 && runs[^1].Color == color) runs[^1] = new TextRun(runs[^1].Text + piece, color);
        else runs.Add(new TextRun(piece, color));
    }

    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
