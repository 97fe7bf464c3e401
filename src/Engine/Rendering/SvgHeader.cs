using System.Globalization;
using System.Xml;

namespace Gravemarch.Engine.Rendering;

/// <summary>Reads an SVG's size from its root element without rendering it (headless runs need sizes too).</summary>
internal static class SvgHeader
{
    private const string SVG_NAMESPACE = "http://www.w3.org/2000/svg";

    // The plain start of a file the fast path reads; a root tag further in goes to the XML reader.
    private const int HEAD_BYTES = 4096;

    public static bool TryReadSize(string file, out float width, out float height, out string? problem)
        => TryReadSize(file, plainFirst: true, out width, out height, out problem);

    /// <param name="plainFirst">False reads every file with the XML reader (a test compares the two ways).</param>
    internal static bool TryReadSize(string file, bool plainFirst, out float width, out float height, out string? problem)
    {
        if (plainFirst && PlainRootAttributes(file) is { } attributes)
            return Size(attributes.GetValueOrDefault("width"), attributes.GetValueOrDefault("height"), attributes.GetValueOrDefault("viewBox"),
                out width, out height, out problem);
        return ReadWithXml(file, out width, out height, out problem);
    }

    // Apart, so that a run whose pictures all take the short way never loads the XML library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool ReadWithXml(string file, out float width, out float height, out string? problem)
    {
        width = height = 0f;
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            if (!reader.ReadToFollowing("svg", SVG_NAMESPACE) && reader.LocalName != "svg")
            {
                problem = "no <svg> element";
                return false;
            }
            return Size(reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"), out width, out height, out problem);
        }
        catch (XmlException e)
        {
            problem = $"not valid SVG: {e.Message}";
            return false;
        }
    }

    private static bool Size(string? widthText, string? heightText, string? box, out float width, out float height, out string? problem)
    {
        problem = null;
        var hasW = TryLength(widthText, out width);
        var hasH = TryLength(heightText, out height);
        if ((!hasW || !hasH) && box is not null)
        {
            var parts = box.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var bw)
                && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var bh))
            {
                if (!hasW && !hasH) (width, height) = (bw, bh);
                else if (!hasW) width = bh > 0 ? height * bw / bh : 0f;
                else height = bw > 0 ? width * bh / bw : 0f;
            }
        }
        if (width <= 0f || height <= 0f || !float.IsFinite(width) || !float.IsFinite(height))
        {
            problem = "the SVG has no usable width, height or viewBox";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The attributes of the root element when the file plainly starts with an SVG root: UTF-8, only an XML
    /// declaration, comments, processing instructions and a DOCTYPE without an internal subset before it, and a
    /// root tag written <c>&lt;svg xmlns="http://www.w3.org/2000/svg" ...&gt;</c> with plain attribute values.
    /// Null for anything else, which the XML reader then reads (and reports on) as before; the XML reader
    /// itself costs a short run more than all the files it reads.
    /// </summary>
    internal static Dictionary<string, string>? PlainRootAttributes(string file)
    {
        Span<byte> buffer = stackalloc byte[HEAD_BYTES];
        int length;
        using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
        {
            length = 0;
            int n;
            while (length < buffer.Length && (n = stream.Read(buffer[length..])) > 0) length += n;
        }
        var bytes = buffer[..length];
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        // A full buffer may end inside a character: keep it up to its last '>', which is never part of one.
        if (length == HEAD_BYTES)
        {
            var last = bytes.LastIndexOf((byte)'>');
            if (last < 0) return null;
            bytes = bytes[..(last + 1)];
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return null;
        }
        var i = 0;
        var first = true;
        while (true)
        {
            if (!first) i = SkipSpace(text, i);
            first = false;
            if (i >= text.Length || text[i] != '<') return null;
            if (Starts(text, i, "<?"))
            {
                var end = text.IndexOf("?>", i + 2, StringComparison.Ordinal);
                if (end < 0) return null;
                var body = text[(i + 2)..end];
                // The declaration must come first and name no other encoding; any other instruction is passed over.
                if (body.StartsWith("xml", StringComparison.OrdinalIgnoreCase) && (body.Length == 3 || char.IsWhiteSpace(body[3])))
                {
                    if (i != 0 || !body.StartsWith("xml ", StringComparison.Ordinal)) return null;
                    var encoding = body.IndexOf("encoding", StringComparison.Ordinal);
                    if (encoding >= 0 && body.IndexOf("utf-8", encoding, StringComparison.OrdinalIgnoreCase) < 0) return null;
                }
                i = end + 2;
            }
            else if (Starts(text, i, "<!--"))
            {
                var end = text.IndexOf("-->", i + 4, StringComparison.Ordinal);
                if (end < 0 || text.IndexOf("--", i + 4, end - (i + 4), StringComparison.Ordinal) >= 0) return null;
                i = end + 3;
            }
            else if (Starts(text, i, "<!DOCTYPE"))
            {
                var end = text.IndexOf('>', i);
                if (end < 0 || text.AsSpan(i, end - i).IndexOfAny('[', '"', '\'') >= 0) return null;
                i = end + 1;
            }
            else break;
        }
        if (!Starts(text, i, "<svg") || i + 4 >= text.Length || !(char.IsWhiteSpace(text[i + 4]) || text[i + 4] is '>' or '/')) return null;
        i += 4;
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        while (true)
        {
            var spaced = i < text.Length && char.IsWhiteSpace(text[i]);
            i = SkipSpace(text, i);
            if (i >= text.Length) return null;
            if (text[i] == '>' || Starts(text, i, "/>")) break;
            if (!spaced) return null;
            var nameStart = i;
            while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] is '_' or ':' or '-' or '.')) i++;
            var name = text[nameStart..i];
            if (name.Length == 0 || !(char.IsAsciiLetter(name[0]) || name[0] == '_')) return null;
            i = SkipSpace(text, i);
            if (i >= text.Length || text[i] != '=') return null;
            i = SkipSpace(text, i + 1);
            if (i >= text.Length || text[i] is not ('"' or '\'')) return null;
            var close = text.IndexOf(text[i], i + 1);
            if (close < 0) return null;
            var value = text[(i + 1)..close];
            if (value.AsSpan().IndexOfAny('&', '<') >= 0) return null;
            // As XML reads attribute values: a line end (\r\n, \r or \n) and a tab each become one space.
            value = value.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');
            if (!attributes.TryAdd(name, value)) return null;
            i = close + 1;
        }
        if (attributes.GetValueOrDefault("xmlns") != SVG_NAMESPACE) return null;
        // Characters XML does not allow anywhere (controls other than tab and line ends, U+FFFE, U+FFFF) make the
        // XML reader fail: leave such a file to it.
        foreach (var c in text.AsSpan(0, i))
        {
            if (c < ' ' && c is not ('\t' or '\n' or '\r') || c is '\uFFFE' or '\uFFFF') return null;
        }
        foreach (var name in attributes.Keys)
        {
            var colon = name.IndexOf(':');
            if (colon < 0) continue;
            var prefix = name[..colon];
            // A prefix must be declared here (the root has nothing to inherit) or be xml's own.
            if (name.IndexOf(':', colon + 1) >= 0 || colon == name.Length - 1) return null;
            if (prefix == "xmlns" || prefix == "xml") continue;
            if (!attributes.ContainsKey("xmlns:" + prefix)) return null;
        }
        return attributes;
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static bool Starts(string text, int at, string what) => string.CompareOrdinal(text, at, what, 0, what.Length) == 0;

    private static int SkipSpace(string text, int i)
    {
        while (i < text.Length && text[i] is ' ' or '\t' or '\r' or '\n') i++;
        return i;
    }

    private static bool TryLength(string? text, out float value)
    {
        value = 0f;
        if (string.IsNullOrWhiteSpace(text) || text.EndsWith('%')) return false;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0f;
    }
}
