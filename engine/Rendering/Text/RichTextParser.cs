/*
 * Keeps the style that tags have built up so far and hands it out as a CharStyle. Begin comes
 * first for each text, since it drops leftover tags and sets the defaults. The caller then offers
 * a '<' to TryTag, which cuts out the tag and passes it to Apply; Apply changes the stacks and
 * counters, and Style combines them for the characters that follow.
 */
using System.Globalization;

namespace Engine.Rendering;

/// <summary>
/// The tag state of rich text while it is decoded. A tag it does not know, or one with a value it cannot read,
/// is left as text; closing a tag that was never opened does nothing; tags left open run to the end.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// Stops a stray '&lt;' from scanning a long text: the '&gt;' may be at most 128 characters
    /// further on, which leaves 127 for the tag itself.
    /// </summary>
    const int MaxTagLength = 128;

    /// <summary>
    /// Used as stacks: the last entry is in force and a closing tag removes it. With one stack per
    /// kind, tags of different kinds may overlap without being properly nested.
    /// </summary>
    readonly List<Color32> colors = new();
    readonly List<float> sizes = new();
    readonly List<byte> alphas = new();
    Color32 baseColor;
    float baseSize;
    byte baseFlags;
    /// <summary>
    /// Depths, not switches: after two opening b tags and one closing one, text is still bold.
    /// </summary>
    int bold, italic, underline, strike, noBreak;

    public void Begin(Color32 color, float size, byte flags)
    {
        colors.Clear();
        sizes.Clear();
        alphas.Clear();
        baseColor = color;
        baseSize = size;
        baseFlags = flags;
        bold = italic = underline = strike = noBreak = 0;
    }

    public CharStyle Style
    {
        get
        {
            var c = colors.Count > 0 ? colors[^1] : baseColor;
            // An open alpha tag wins over the colour's own alpha, even when the colour tag was
            // opened later.
            if (alphas.Count > 0) c.A = alphas[^1];
            // Tags only add to the base flags, so a closing b cannot turn off bold that Begin was
            // given.
            byte f = baseFlags;
            if (bold > 0) f |= CharStyle.Bold;
            if (italic > 0) f |= CharStyle.Italic;
            if (underline > 0) f |= CharStyle.Underline;
            if (strike > 0) f |= CharStyle.Strike;
            if (noBreak > 0) f |= CharStyle.NoBreak;
            return new CharStyle { Color = c, Size = sizes.Count > 0 ? sizes[^1] : baseSize, Flags = f, Sprite = -1 };
        }
    }

    /// <summary>Reads the tag that starts at <paramref name="start"/> ('&lt;'); false leaves it as text.</summary>
    public bool TryTag(string text, int start, out int next, out bool lineBreak, out string? sprite)
    {
        next = start;
        lineBreak = false;
        sprite = null;
        int end = -1;
        for (int i = start + 1; i < text.Length && i - start <= MaxTagLength; i++)
        {
            // In "<<b>" the first '<' becomes text, and the caller can still read the tag from the
            // second.
            if (text[i] == '<') return false;
            if (text[i] == '>') { end = i; break; }
        }
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        // "a < b" is a comparison, not a tag.
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0]) || char.IsWhiteSpace(tag[^1])) return false;
        if (!Apply(tag, ref lineBreak, ref sprite)) return false;
        next = end + 1;
        return true;
    }

    /// <summary>
    /// Each refusal returns before any state changes, so a tag left as text has no effect on the
    /// style.
    /// </summary>
    bool Apply(ReadOnlySpan<char> tag, ref bool lineBreak, ref string? sprite)
    {
        // Closing tags return true even with nothing open, so they are consumed and not shown.
        switch (tag.ToString().ToLowerInvariant())
        {
            case "b": bold++; return true;
            case "/b": if (bold > 0) bold--; return true;
            case "i": italic++; return true;
            case "/i": if (italic > 0) italic--; return true;
            case "u": underline++; return true;
            case "/u": if (underline > 0) underline--; return true;
            case "s": strike++; return true;
            case "/s": if (strike > 0) strike--; return true;
            case "nobr": noBreak++; return true;
            case "/nobr": if (noBreak > 0) noBreak--; return true;
            case "br" or "br/" or "br /": lineBreak = true; return true;
            case "/color": if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true;
            case "/size": if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true;
            case "/alpha": if (alphas.Count > 0) alphas.RemoveAt(alphas.Count - 1); return true;
        }
        // Splits at the first '=', so sprite name="x" arrives below under the name "sprite name".
        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim().ToString().ToLowerInvariant();
        var value = Unquote(tag[(eq + 1)..].Trim());
        switch (name)
        {
            case "color":
                if (!TryColor(value, out var c)) return false;
                colors.Add(c);
                return true;
            case "alpha":
                if (value.Length != 3 || value[0] != '#' || !byte.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte a)) return false;
                alphas.Add(a);
                return true;
            case "size":
                // Percentages build on the innermost open size: with a base of 32, 50% gives 16
                // and another 50% inside it gives 8.
                float current = sizes.Count > 0 ? sizes[^1] : baseSize;
                bool percent = value.EndsWith('%');
                if (!float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n) || n <= 0) return false;
                sizes.Add(Math.Min(percent ? current * n / 100f : n, 4096f));
                return true;
            case "sprite":
            case "sprite name":
                if (value.Length == 0) return false;
                sprite = value.ToString();
                return true;
        }
        return false;
    }

    /// <summary>
    /// The prefix goes first, so that name="x" ends as x. The length check keeps a lone quote from
    /// counting as its own pair, which would make the slice throw.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.StartsWith("name=", StringComparison.OrdinalIgnoreCase)) v = v[5..].Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            // The length includes the '#', so six or eight digits pass, while a short form such as
            // #F00 is refused and stays text.
            if (value.Length is not (7 or 9) || !Color.TryParseHex(value.ToString(), out var c)) return false;
            color = c;
            return true;
        }
        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "gray" or "grey" => Color.Gray,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }
}
