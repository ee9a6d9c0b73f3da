/*
 * Turns the text of one shader file into a ShaderDefinition in a single pass from top to bottom.
 * Metadata lines are split by Words and handled by their first word; other lines go through
 * CheckCode and are copied to the vertex or fragment body, depending on whether a vertex section
 * is open. The locals that remember where a directive stood also detect repeats and conflicts.
 * Checks that need the whole file run after the loop. The first mistake ends the parse with a
 * ShaderParseException, so no partial definition is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// Reads the <c>//!</c> lines of a shader file. Every mistake is an error naming the file and line, so a
/// typo in a property default fails at load, headless, instead of drawing black in the window.
/// </summary>
internal static partial class ShaderMetadataParser
{
    /// <summary>The keyword set holds at most this many keywords, one bit each in the variant key.</summary>
    public const int MaxKeywords = 64;

    /// <summary>
    /// Matching is exact and case-sensitive; the chosen word itself is stored in the
    /// ShaderProperty.
    /// </summary>
    static readonly string[] TextureDefaults = { "white", "black", "gray", "clear" };

    /// <summary>
    /// Parsing state is kept in locals, which matters because the start-up worker and the main
    /// thread may both be parsing built-in shaders.
    /// </summary>
    public static ShaderDefinition Parse(string file, string text)
    {
        // Windows line ends are reduced first so that no carriage return stays at the end of a
        // body line. Text ending in a newline yields one last empty line.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var properties = new List<ShaderProperty>();
        var keywords = new List<string>();
        ShaderBlend? blend = null;
        bool? lit = null;
        // Zero means not seen yet, which works because file lines count from 1.
        int vertexDefaultLine = 0, vertexBeginLine = 0, vertexEndLine = 0, keywordsLine = 0;
        var vertex = new StringBuilder();
        var fragment = new StringBuilder();
        bool inVertex = false, anyFragmentCode = false;

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string raw = lines[i];
            string trimmed = raw.Trim();
            if (!trimmed.StartsWith("//!", StringComparison.Ordinal))
            {
                // Runs on the vertex section as well as on fragment code.
                CheckCode(file, lineNo, raw);
                if (inVertex)
                {
                    vertex.Append(raw).Append('\n');
                    fragment.Append('\n');
                }
                else
                {
                    fragment.Append(raw).Append('\n');
                    if (!IsBlankOrComment(trimmed)) anyFragmentCode = true;
                }
                continue;
            }

            // Metadata lines stay as blank lines in both bodies so the line numbers still match the file.
            fragment.Append('\n');
            // The begin line is not added, because inVertex is still false here; the end line is,
            // as a trailing blank. The vertex body therefore starts on the line after begin.
            if (inVertex) vertex.Append('\n');

            var words = Words(trimmed);
            // Reached when nothing follows the marker, or only a trailing comment.
            if (words.Length == 0) throw new ShaderParseException(file, lineNo, "empty metadata line");
            switch (words[0])
            {
                case "property":
                    if (inVertex) throw Error(file, lineNo, "metadata inside the vertex section");
                    // The list so far is passed in so that a repeated name can be reported with
                    // the line of its first declaration.
                    properties.Add(ParseProperty(file, lineNo, words, properties));
                    break;
                case "keywords":
                    if (inVertex) throw Error(file, lineNo, "metadata inside the vertex section");
                    if (keywordsLine != 0) throw Error(file, lineNo, $"keywords already given on line {keywordsLine}");
                    // Recorded before parsing, so a line saying (none) also counts as given and a
                    // second keywords line is refused.
                    keywordsLine = lineNo;
                    ParseKeywords(file, lineNo, words, keywords);
                    break;
                case "blend":
                    if (inVertex) throw Error(file, lineNo, "metadata inside the vertex section");
                    // The nullable tells an absent line from one that names the default, so a
                    // second blend line fails even if it repeats the same value.
                    if (blend.HasValue) throw Error(file, lineNo, "blend given twice");
                    blend = ParseBlend(file, lineNo, words);
                    break;
                case "lit":
                    if (inVertex) throw Error(file, lineNo, "metadata inside the vertex section");
                    if (lit.HasValue) throw Error(file, lineNo, "lit given twice");
                    lit = ParseBool(file, lineNo, words);
                    break;
                case "vertex":
                    if (inVertex) throw Error(file, lineNo, "metadata inside the vertex section");
                    if (words.Length != 2 || words[1] != "default")
                        throw Error(file, lineNo, "expected 'vertex default' (or a 'begin vertex' ... 'end vertex' section)");
                    if (vertexDefaultLine != 0) throw Error(file, lineNo, "vertex given twice");
                    if (vertexBeginLine != 0) throw Error(file, lineNo, $"vertex section already given on line {vertexBeginLine}");
                    // Only used to detect conflicts: the result is the same null VertexBody as
                    // when no vertex line is given.
                    vertexDefaultLine = lineNo;
                    break;
                case "begin":
                    if (words.Length != 2 || words[1] != "vertex") throw Error(file, lineNo, "expected 'begin vertex'");
                    // Tested before vertexBeginLine, which is also set while a section is open, so
                    // that a nested begin gets the more exact message.
                    if (inVertex) throw Error(file, lineNo, "vertex section already open");
                    if (vertexBeginLine != 0) throw Error(file, lineNo, $"vertex section already given on line {vertexBeginLine}");
                    if (vertexDefaultLine != 0) throw Error(file, lineNo, $"'vertex default' given on line {vertexDefaultLine}");
                    vertexBeginLine = lineNo;
                    inVertex = true;
                    break;
                case "end":
                    if (words.Length != 2 || words[1] != "vertex") throw Error(file, lineNo, "expected 'end vertex'");
                    if (!inVertex) throw Error(file, lineNo, "'end vertex' without 'begin vertex'");
                    vertexEndLine = lineNo;
                    inVertex = false;
                    break;
                default:
                    throw Error(file, lineNo, $"unknown metadata '{words[0]}'");
            }
        }

        // Reported at the begin line, since the end of the file would not show which section was
        // left open.
        if (inVertex) throw Error(file, vertexBeginLine, "vertex section is not closed with 'end vertex'");
        if (!anyFragmentCode) throw Error(file, lines.Length, "no fragment shader code");
        if (vertexBeginLine != 0 && vertexEndLine == vertexBeginLine + 1) throw Error(file, vertexBeginLine, "empty vertex section");

        return new ShaderDefinition(file, properties, keywords, blend ?? ShaderBlend.Alpha, lit ?? false,
            vertexBeginLine != 0 ? vertex.ToString() : null, vertexBeginLine + 1, fragment.ToString());
    }

    static ShaderParseException Error(string file, int line, string reason) => new(file, line, reason);

    /// <summary>The words of a metadata line, with a trailing "// comment" dropped.</summary>
    static string[] Words(string trimmed)
    {
        // Skips the three marker characters, which the caller has already checked for. A body of "
        // blend alpha // soft" becomes the words blend and alpha.
        var body = trimmed.AsSpan(3);
        int comment = body.IndexOf("//", StringComparison.Ordinal);
        if (comment >= 0) body = body[..comment];
        return body.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
    }

    static ShaderProperty ParseProperty(string file, int line, string[] w, List<ShaderProperty> existing)
    {
        // Only name and type are required here; a missing default is left to the type's own case,
        // whose message can say what is expected.
        if (w.Length < 3) throw Error(file, line, "expected 'property NAME TYPE DEFAULT'");
        string name = w[1];
        if (!IsIdentifier(name)) throw Error(file, line, $"'{name}' is not a valid property name");
        // The loader declares the built-in uniforms itself, so a property may not take one of
        // their names.
        if (ShaderSourceBuilder.IsBuiltInUniform(name)) throw Error(file, line, $"'{name}' is a built-in uniform");
        foreach (var p in existing)
            if (p.Name == name) throw Error(file, line, $"property '{name}' already declared on line {p.Line}");
        var args = w.AsSpan(3);
        switch (w[2])
        {
            case "texture":
                if (args.Length != 1 || Array.IndexOf(TextureDefaults, args[0]) < 0)
                    throw Error(file, line, $"texture '{name}' needs one default: white, black, gray or clear");
                return new ShaderProperty(name, ShaderPropertyType.Texture, default, args[0], line);
            case "float":
                if (args.Length != 1) throw Error(file, line, $"float '{name}' needs one default value");
                return new ShaderProperty(name, ShaderPropertyType.Float, new Vector4(Number(file, line, args[0]), 0, 0, 0), null, line);
            case "int":
                // AllowLeadingSign accepts -3 but rejects 1.5 and 1e3. The value is then kept as a
                // float in X, the same layout SetInt uses.
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int iv))
                    throw Error(file, line, $"int '{name}' needs one integer default");
                return new ShaderProperty(name, ShaderPropertyType.Int, new Vector4(iv, 0, 0, 0), null, line);
            case "vector":
            case "color":
                // Vector and color share the parsing and differ only in the recorded type. The
                // numbers are not limited to 0..1.
                if (args.Length != 4) throw Error(file, line, $"{w[2]} '{name}' needs four default values");
                var v = new Vector4(Number(file, line, args[0]), Number(file, line, args[1]), Number(file, line, args[2]), Number(file, line, args[3]));
                return new ShaderProperty(name, w[2] == "color" ? ShaderPropertyType.Color : ShaderPropertyType.Vector, v, null, line);
            default:
                throw Error(file, line, $"unknown property type '{w[2]}' (texture, vector, float, color or int)");
        }
    }

    static float Number(string file, int line, string text)
    {
        // The invariant culture makes 0.5 parse alike on every machine. IsFinite turns away NaN
        // and infinities, which TryParse accepts.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw Error(file, line, $"'{text}' is not a number");
        return f;
    }

    static void ParseKeywords(string file, int line, string[] w, List<string> keywords)
    {
        if (w.Length < 2) throw Error(file, line, "expected 'keywords (none)' or a list of keywords");
        // Leaves the list empty. Mixed with other words, (none) fails the identifier check because
        // of its parentheses.
        if (w.Length == 2 && w[1] == "(none)") return;
        for (int i = 1; i < w.Length; i++)
        {
            if (!IsIdentifier(w[i])) throw Error(file, line, $"'{w[i]}' is not a valid keyword");
            if (keywords.Contains(w[i])) throw Error(file, line, $"keyword '{w[i]}' listed twice");
            keywords.Add(w[i]);
        }
        // Shader.GetVariant gives keyword i the bit 1UL << i. C# takes that shift modulo 64, so a
        // 65th keyword, at index 64, would share bit 0 with the first.
        if (keywords.Count > MaxKeywords) throw Error(file, line, $"more than {MaxKeywords} keywords");
    }

    static ShaderBlend ParseBlend(string file, int line, string[] w)
    {
        if (w.Length == 2)
        {
            switch (w[1])
            {
                case "alpha": return ShaderBlend.Alpha;
                case "additive": return ShaderBlend.Additive;
                case "multiply": return ShaderBlend.Multiply;
                case "premultiplied": return ShaderBlend.Premultiplied;
                case "opaque": return ShaderBlend.Opaque;
            }
        }
        // Both a wrong word count and an unknown mode end up here, since the inner switch has no
        // default.
        throw Error(file, line, "expected 'blend' alpha, additive, multiply, premultiplied or opaque");
    }

    static bool ParseBool(string file, int line, string[] w)
    {
        if (w.Length == 2 && w[1] == "true") return true;
        if (w.Length == 2 && w[1] == "false") return false;
        throw Error(file, line, "expected 'lit true' or 'lit false'");
    }

    /// <summary>Catches the two mistakes the loader would otherwise turn into a compiler error in the window only.</summary>
    static void CheckCode(string file, int line, string raw)
    {
        var code = raw.AsSpan();
        int comment = code.IndexOf("//", StringComparison.Ordinal);
        // The comment is cut off first, so a commented-out #version or uniform is not reported.
        if (comment >= 0) code = code[..comment];
        var text = code.Trim();
        if (text.StartsWith("#version", StringComparison.Ordinal))
            throw Error(file, line, "#version is added by the loader");
        // One line may hold several declarations, so each match is checked.
        foreach (Match m in UniformPattern().Matches(text.ToString()))
        {
            var name = m.Groups[1].Value;
            if (ShaderSourceBuilder.IsBuiltInUniform(name))
                throw Error(file, line, $"uniform '{name}' is built in and declared by the loader");
        }
    }

    /// <summary>
    /// Decides whether a line counts as fragment code. Only line comments are recognised, so a line
    /// starting with a block comment counts as code.
    /// </summary>
    static bool IsBlankOrComment(string trimmed) => trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal);

    static bool IsIdentifier(string s)
    {
        // The length test comes first because s[0] would throw on an empty string. _x2 passes and
        // 2x does not.
        if (s.Length == 0 || !(char.IsAsciiLetter(s[0]) || s[0] == '_')) return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// Group 1 is the uniform's name. The optional precision word matters: without it, "uniform
    /// highp vec4 tint" would capture vec4 instead of tint.
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?\w+\s+(\w+)")]
    private static partial Regex UniformPattern();
}
