/*
 * Builds the NuGet package for the patched assembly in memory and compares two such packages. Make
 * fills the manifest text, then passes each entry through Add, which stamps a time that depends
 * only on Revision. Difference unpacks both archives and compares names and contents, so it can
 * judge a package on disk against one just made. Id, Revision and Version feed the manifest, the
 * notice, the entry names and the timestamps, so they have to change together.
 */
using System.IO.Compression;
using System.Text;

namespace Gravemarch.Tools.AetherPatch;

/// <summary>Writes the altered library as a NuGet package (zip with fixed timestamps, so the same input makes the same bytes).</summary>
internal static class Package
{
    /// <summary>
    /// The relationships text in Make spells this name out again, because it is a plain constant
    /// string; change both, or the package will point to a manifest that is not in it.
    /// </summary>
    public const string Id = "Aether.Physics2D.Gravemarch";
    // Raise with every change to what the tool makes: NuGet keeps a version it has seen, and builds copy a
    // library only when its size or time differs (the time below follows the revision).
    public const int Revision = 2;
    public static readonly string Version = $"2.2.0-gm.{Revision}";
    public const string Copyright = "Kastellanos Nikolaos 2015-2024";

    /// <summary>
    /// Static fields are initialised in textual order, so this has to stay below Version; placed
    /// above it, the heading would be built while Version is still null.
    /// </summary>
    public static readonly string Notice =
        $"""
        # {Id} {Version}

        This is Aether.Physics2D 2.2.0 (Kastellanos Nikolaos, MS-PL; the net8.0 assembly of the package
        Aether.Physics2D 2.2.0 as published) with its compiled code altered by Gravemarch's `tools/aether-patch`
        (Mono.Cecil). Nothing else is changed; the assembly keeps its name, version and attribution notices.

        What is altered, and why: the physics step made new arrays every step for every contact it tested for
        time of impact and for every sensor contact, which a game running a crowd of bodies pays for in garbage
        collections. The values computed are unchanged.
        - `DistanceProxy(Shape, int)`: a circle, polygon or edge proxy takes its vertex array from the shape
          (`Shape._proxyVertices`, remade when the vertex count changes), a chain's from one array per piece
          (`Shape._proxyPieceVertices`), instead of a new array each time; the vertices are still copied in each
          time, so a shape changed in place reads right. Two proxies of one shape and piece share an array and
          hold the same values; a proxy kept after its shape was changed and another proxy of it made sees the
          new vertices (the library itself keeps none).
        - `World.SolveTOI`: the pair of bodies of each impact solved is one array kept by the world
          (`World._toiPair`) instead of a new `Body[2]`.

        The licence of the original follows in LICENSE.txt and applies to this altered assembly as well.
        """;

    /// <summary>
    /// Returns the whole package as bytes and touches no disk, so the caller can either write the
    /// result or compare it. The license text is stored as given, with any placeholder already
    /// replaced by the caller.
    /// </summary>
    public static byte[] Make(byte[] assembly, string license)
    {
        var nuspec = $"""
            <?xml version="1.0" encoding="utf-8"?>
            <package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd">
              <metadata>
                <id>{Id}</id>
                <version>{Version}</version>
                <authors>Kastellanos Nikolaos</authors>
                <license type="expression">MS-PL</license>
                <description>Aether.Physics2D 2.2.0 with its per-step allocations removed by an IL patch (see NOTICE.md).</description>
                <copyright>Copyright © {Copyright}</copyright>
                <dependencies>
                  <group targetFramework="net8.0" />
                </dependencies>
              </metadata>
            </package>
            """;
        const string rels = """
            <?xml version="1.0" encoding="utf-8"?>
            <Relationships xmlns="http://schemas.openxmlformats.org/package/2006/relationships">
              <Relationship Type="http://schemas.microsoft.com/packaging/2010/07/manifest" Target="/Aether.Physics2D.Gravemarch.nuspec" Id="R0" />
            </Relationships>
            """;
        // Each file extension used by the entries below needs a Default here, since the package
        // format looks up a part's content type by extension. Adding an entry with a new extension
        // means adding a line.
        const string types = """
            <?xml version="1.0" encoding="utf-8"?>
            <Types xmlns="http://schemas.openxmlformats.org/package/2006/content-types">
              <Default Extension="rels" ContentType="application/vnd.openxmlformats-package.relationships+xml" />
              <Default Extension="nuspec" ContentType="application/octet" />
              <Default Extension="dll" ContentType="application/octet" />
              <Default Extension="txt" ContentType="application/octet" />
              <Default Extension="md" ContentType="application/octet" />
            </Types>
            """;
        using var buffer = new MemoryStream();
        // The archive writes its central directory when disposed, so this block has to end before
        // the buffer is read; bytes taken earlier would not form a readable zip.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, "_rels/.rels", Encoding.UTF8.GetBytes(rels));
            Add(zip, Id + ".nuspec", Encoding.UTF8.GetBytes(nuspec));
            Add(zip, "lib/net8.0/Aether.Physics2D.dll", assembly);
            Add(zip, "LICENSE.txt", Encoding.UTF8.GetBytes(license));
            Add(zip, "NOTICE.md", Encoding.UTF8.GetBytes(Notice));
            Add(zip, "[Content_Types].xml", Encoding.UTF8.GetBytes(types));
        }
        return buffer.ToArray();
    }

    /// <summary>Null when both packages hold the same files with the same bytes, else what differs.</summary>
    public static string? Difference(byte[] a, byte[] b)
    {
        // Maps each entry's full name to its unpacked bytes. Timestamps, compression and entry
        // order are dropped, so they never count as a difference. If a name occurs twice, the
        // later entry wins.
        static SortedDictionary<string, byte[]> Files(byte[] zip)
        {
            using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
            var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var e in archive.Entries)
            {
                using var s = e.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                files[e.FullName] = m.ToArray();
            }
            return files;
        }
        try
        {
            var fa = Files(a);
            var fb = Files(b);
            // Stops at the first difference, taking a's names in ordinal order and then those only
            // b has. With a holding x and y, and b holding y and z, the answer is "extra x", and z
            // is not reached.
            foreach (var name in fa.Keys.Union(fb.Keys))
            {
                // The wording is from a's side: "no" means that a lacks a file b has, "extra" that
                // a has one b lacks.
                if (!fa.TryGetValue(name, out var x)) return "no " + name;
                if (!fb.TryGetValue(name, out var y)) return "extra " + name;
                if (!x.AsSpan().SequenceEqual(y)) return name + " differs";
            }
            return null;
        }
        catch (InvalidDataException e)
        {
            return "not a readable package: " + e.Message;
        }
    }

    static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Taken from Revision instead of the clock, so repeated runs agree while each revision
        // gets its own time: revision 2 gives two minutes past midnight. Whole minutes also
        // survive the zip format, which stores times in steps of two seconds. It has to be set
        // before the entry is opened for writing.
        entry.LastWriteTime = new DateTimeOffset(2026, 12, 25, 0, 0, 0, TimeSpan.Zero).AddMinutes(Revision);
        using var s = entry.Open();
        s.Write(bytes);
    }
}
