using System.IO.Compression;
using Gravemarch.ReleaseKit;

// The release script's helpers (tools/release):
//   icons SVG OUT_DIR SIZE...                        gravemarch-SIZE.png per size and gravemarch.ico (sizes up to 256)
//   licenses DEPS_JSON PACKAGES_DIR TEXTS CONTENT OUT every shipped package's and font's licence, with an index
//   zip DIR OUT.zip                                  DIR (with its own name as the top folder) into OUT.zip
//   list ZIP                                         the zip's entries, one a line
//   has-icon EXE ICO                                 exit 0 when the Windows EXE carries the icon's largest image
const string USAGE = """
    usage: Gravemarch.ReleaseKit icons SVG OUT_DIR SIZE...
           Gravemarch.ReleaseKit licenses DEPS_JSON PACKAGES_DIR TEXTS_DIR CONTENT_DIR OUT_DIR
           Gravemarch.ReleaseKit zip DIR OUT.zip
           Gravemarch.ReleaseKit list ZIP
           Gravemarch.ReleaseKit has-icon EXE ICO
    """;

try
{
    switch (args.FirstOrDefault())
    {
        case "icons" when args.Length >= 4:
            return RenderIcons(args[1], args[2], args[3..]);
        case "licenses" when args.Length == 6:
            var entries = Licenses.Collect(args[1], args[2], args[3], args[4], args[5]);
            Console.WriteLine($"licences: {entries.Count} components written to {args[5]}");
            return 0;
        case "zip" when args.Length == 3:
            var dir = Path.GetFullPath(args[1]);
            if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"{args[1]} is not a folder");
            File.Delete(args[2]);
            ZipFile.CreateFromDirectory(dir, args[2], CompressionLevel.Optimal, includeBaseDirectory: true);
            Console.WriteLine($"zip: {args[2]}");
            return 0;
        case "list" when args.Length == 2:
            using (var zip = ZipFile.OpenRead(args[1]))
                foreach (var entry in zip.Entries) Console.WriteLine(entry.FullName);
            return 0;
        case "has-icon" when args.Length == 3:
            if (Icons.ExeCarriesIcon(args[1], args[2])) return 0;
            Console.Error.WriteLine($"has-icon: {args[1]} does not carry the icon of {args[2]}");
            return 1;
        default:
            Console.Error.WriteLine(USAGE);
            return 2;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or System.Xml.XmlException)
{
    Console.Error.WriteLine($"release kit: {e.Message}");
    return 1;
}

static int RenderIcons(string svg, string outDir, string[] sizeArgs)
{
    var sizes = new List<int>();
    foreach (var a in sizeArgs)
    {
        if (!int.TryParse(a, out var s) || s < 8 || s > 1024)
        {
            Console.Error.WriteLine($"icons: '{a}' is not a size from 8 to 1024 pixels");
            return 2;
        }
        sizes.Add(s);
    }
    Directory.CreateDirectory(outDir);
    var pngs = new List<(int Size, byte[] Png)>();
    foreach (var size in sizes)
    {
        var png = Icons.RenderPng(svg, size);
        File.WriteAllBytes(Path.Combine(outDir, $"gravemarch-{size}.png"), png);
        pngs.Add((size, png));
    }
    var forIco = pngs.Where(p => p.Size <= 256).ToList();
    if (forIco.Count > 0) File.WriteAllBytes(Path.Combine(outDir, "gravemarch.ico"), Icons.Ico(forIco));
    Console.WriteLine($"icons: {sizes.Count} sizes written to {outDir}");
    return 0;
}
