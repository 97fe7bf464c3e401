using System.Numerics;
using System.Text.Json;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Loaders for art, fonts and sounds. They read sizes and headers only, so content loads the same headless;
/// the back-ends decode and rasterise on first draw or play.
/// </summary>
internal static class MediaLoaders
{
    public static void Register(ResourceStore store)
    {
        store.RegisterLoader<Sprite>((full, path) => LoadSprite(store, full, path));
        store.RegisterLoader<Texture>((full, path) => LoadTexture(full, path));
        store.RegisterLoader<Font>((full, path) => LoadFont(full, path));
        store.RegisterLoader<AudioClip>((full, path) => LoadClip(full, path));
    }

    private static Texture? LoadTexture(string full, string path)
    {
        var file = full + ".svg";
        if (!File.Exists(file)) return null;
        if (!SvgHeader.TryReadSize(file, out var w, out var h, out var problem))
        {
            Log.Error($"{path}.svg: {problem}");
            return null;
        }
        return new Texture((int)MathF.Ceiling(w), (int)MathF.Ceiling(h), file);
    }

    private static Sprite? LoadSprite(ResourceStore store, string full, string path)
    {
        var texture = store.Load<Texture>(path);
        if (texture is null) return null;
        var pivot = new Vector2(0.5f, 0.5f);
        var ppu = 100f;
        var border = Vector4.Zero;
        var side = full + ".sprite.json";
        if (File.Exists(side))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(side), JsonFiles.Options);
                var root = doc.RootElement;
                if (root.TryGetProperty("pivot", out var p)) pivot = ValueReader.ReadVector2(p);
                if (root.TryGetProperty("pixelsPerUnit", out var u)) ppu = ValueReader.ReadFloat(u);
                if (root.TryGetProperty("border", out var b) && ValueReader.TryReadSimple(b, typeof(Vector4), store, out var bv)) border = (Vector4)bv!;
            }
            catch (Exception e) when (e is JsonException or ContentException or InvalidOperationException)
            {
                Log.Error($"{path}.sprite.json: {e.Message}; the sprite keeps its defaults.");
            }
        }
        return new Sprite(texture, new Rect(0, 0, texture.width, texture.height), pivot, ppu, border);
    }

    private static Font? LoadFont(string full, string path)
    {
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            if (File.Exists(full + ext)) return new Font(full + ext);
        }
        return null;
    }

    private static AudioClip? LoadClip(string full, string path)
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var file = full + ext;
            if (!File.Exists(file)) continue;
            if (!AudioFileInfo.TryRead(file, out var length, out var rate, out var channels, out var problem))
            {
                Log.Error($"{path}{ext}: {problem}");
                return null;
            }
            return new AudioClip(file, length, rate, channels);
        }
        return null;
    }
}
