using System.Globalization;
using System.Xml;

namespace Gravemarch.Engine.Rendering;

/// <summary>Reads an SVG's size from its root element without rendering it (headless runs need sizes too).</summary>
internal static class SvgHeader
{
    public static bool TryReadSize(string file, out float width, out float height, out string? problem)
    {
        width = height = 0f;
        problem = null;
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            if (!reader.ReadToFollowing("svg", "http://www.w3.org/2000/svg") && reader.LocalName != "svg")
            {
                problem = "no <svg> element";
                return false;
            }
            var hasW = TryLength(reader.GetAttribute("width"), out width);
            var hasH = TryLength(reader.GetAttribute("height"), out height);
            var box = reader.GetAttribute("viewBox");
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
        catch (XmlException e)
        {
            problem = $"not valid SVG: {e.Message}";
            return false;
        }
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
