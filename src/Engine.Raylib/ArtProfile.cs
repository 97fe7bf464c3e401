using System.Globalization;
using System.Text;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// The scale each picture was last rasterised at in a window of one size, and whether it was seen drawn small
/// (so it needs mipmaps), kept in the cache folder between runs: art prefetched before it is first drawn is made
/// at the size it will be drawn at, not too small and made again as a panel grows in. A missing or damaged file
/// only means the art is guessed at; one that cannot be written only costs the keeping.
/// </summary>
public sealed class ArtProfile
{
    private readonly string file;
    private readonly Dictionary<string, (float Scale, bool Mipmaps)> seen = new(StringComparer.Ordinal);
    private bool changed;

    private ArtProfile(string file, int width, int height)
    {
        this.file = file;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public bool IsFor(int width, int height) => width == Width && height == Height;

    public static string FileFor(string folder, int width, int height) => Path.Combine(folder, $"art-{width}x{height}.txt");

    /// <summary>The profile of the window size kept in the folder; empty when there is none or it cannot be read.</summary>
    public static ArtProfile Read(string folder, int width, int height)
    {
        var profile = new ArtProfile(FileFor(folder, width, height), width, height);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(profile.file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return profile;
        }
        foreach (var line in lines)
        {
            // scale, mipmaps (0/1), resource path; anything else is a damaged line and left out.
            var parts = line.Split('\t');
            if (parts.Length != 3 || parts[2].Length == 0) continue;
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !float.IsFinite(scale) || scale <= 0f || scale > 16f) continue;
            if (parts[1] is not ("0" or "1")) continue;
            profile.seen[parts[2]] = (scale, parts[1] == "1");
        }
        return profile;
    }

    /// <summary>The scale and mipmaps the picture had in an earlier run, or null when it was never seen.</summary>
    public (float Scale, bool Mipmaps)? Find(string path) => seen.TryGetValue(path, out var s) ? s : null;

    /// <summary>Notes a picture rasterised at a scale, or seen small: the largest scale is kept.</summary>
    public void Note(string path, float scale, bool mipmaps)
    {
        if (path.Length == 0 || path.Contains('\t') || path.Contains('\n')) return;
        var had = seen.TryGetValue(path, out var s);
        var now = (Scale: had ? MathF.Max(s.Scale, scale) : scale, Mipmaps: had && s.Mipmaps || mipmaps);
        if (had && now == s) return;
        seen[path] = now;
        changed = true;
    }

    /// <summary>Writes the profile when anything changed (whole or not at all).</summary>
    public void Save()
    {
        if (!changed) return;
        changed = false;
        var text = new StringBuilder();
        foreach (var (path, (scale, mipmaps)) in seen.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(scale.ToString("R", CultureInfo.InvariantCulture)).Append('\t').Append(mipmaps ? '1' : '0').Append('\t').Append(path).Append('\n');
        }
        var temp = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
