/*
 * Registers a loader per asset type with the resource store, each turning a name without extension
 * into a sprite, texture, font or sound clip. A loader probes for files with known extensions and
 * returns null when it finds none; an unreadable texture or sound header is logged and gives null
 * as well. Sprites build on the store's texture load and then take settings from an optional JSON
 * side file, whose errors are collected and logged without losing the sprite.
 */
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
    /// <summary>
    /// Loaders receive the name twice: full gets an extension added for file access, while path
    /// serves for messages and for further loads through the store.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        store.RegisterLoader<Sprite>((full, path) => LoadSprite(store, full, path));
        store.RegisterLoader<Texture>((full, path) => LoadTexture(store.Files, full, path));
        store.RegisterLoader<Font>((full, path) => LoadFont(store.Files, full));
        store.RegisterLoader<AudioClip>((full, path) => LoadClip(store.Files, full, path));
    }

    private static Texture? LoadTexture(ContentFiles files, string full, string path)
    {
        var file = full + ".svg";
        if (!files.Exists(file)) return null;
        // The callback can only return one value, so the out results travel in a tuple. Being
        // static it captures nothing and works from its argument alone.
        var (ok, w, h, problem) = files.Fact(file, static f => (SvgHeader.TryReadSize(f, out var w, out var h, out var problem), w, h, problem));
        if (!ok)
        {
            Log.Error($"{path}.svg: {problem}");
            return null;
        }
        // Rounds up so that whole pixels cover the drawing: 31.2 by 16 gives 32 by 16.
        return new Texture((int)MathF.Ceiling(w), (int)MathF.Ceiling(h), file);
    }

    private static Sprite? LoadSprite(ResourceStore store, string full, string path)
    {
        // Asks the store, so the texture comes through the loader registered for that type.
        // Without a texture there is no sprite and the side file is not read.
        var texture = store.Load<Texture>(path);
        if (texture is null) return null;
        // These values stand when the side file is absent, or omits or breaks a key.
        var pivot = new Vector2(0.5f, 0.5f);
        var ppu = 100f;
        var border = Vector4.Zero;
        var side = full + ".sprite.json";
        if (store.Files.Exists(side))
        {
            var errors = new List<ContentError>();
            try
            {
                // The settings go by reference, so keys read successfully keep their effect even
                // when another key fails.
                ReadSpriteSide(path + ".sprite.json", store.Files.ReadAllText(side), store, ref pivot, ref ppu, ref border, errors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that exists can still fail to open, for example when locked; that is
                // reported like a content error and the sprite still loads.
                errors.Add(new ContentError(path + ".sprite.json", "", null, null, e.Message));
            }
            foreach (var e in errors) Log.Error(e + "; the sprite keeps its default there.");
        }
        return new Sprite(texture, new Rect(0, 0, texture.width, texture.height), pivot, ppu, border);
    }

    /// <summary>
    /// Used for the unknown-key message only. The switch in ReadSpriteSide has its own list of
    /// names, so a new key must be added in both places.
    /// </summary>
    private static readonly string[] spriteKeys = ["pivot", "pixelsPerUnit", "border"];

    /// <summary>Reads a sprite's side file (pivot, pixels per unit, border); a broken value keeps its default and is reported.</summary>
    internal static void ReadSpriteSide(string file, string text, ResourceStore store, ref Vector2 pivot, ref float ppu, ref Vector4 border, List<ContentError> errors)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, JsonFiles.Options);
        }
        catch (JsonException e)
        {
            // The parser counts lines from zero, hence the + 1. Only the first line of its message
            // is kept, so the report stays short.
            errors.Add(new ContentError(file, "", null, null, $"not valid JSON (line {e.LineNumber + 1}): {e.Message.Split('\n')[0]}"));
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(file, "", null, null, "the file must hold one object"));
                return;
            }
            foreach (var p in root.EnumerateObject())
            {
                // Catching inside the loop lets the remaining keys be read after a bad one. Each
                // value is assigned only once its read has returned, so a read that throws leaves
                // the earlier value in place.
                try
                {
                    switch (p.Name)
                    {
                        case "pivot":
                            pivot = ValueReader.ReadVector2(p.Value);
                            break;
                        case "pixelsPerUnit":
                            ppu = ValueReader.ReadFloat(p.Value);
                            break;
                        case "border":
                            ValueReader.TryReadSimple(p.Value, typeof(Vector4), store, out var bv);
                            border = (Vector4)bv!;
                            break;
                        default:
                            errors.Add(new ContentError(file, "", null, p.Name, $"unknown key (a sprite's side file has {string.Join(", ", spriteKeys)})"));
                            break;
                    }
                }
                catch (ContentException e)
                {
                    errors.Add(new ContentError(file, "", null, p.Name, e.Message));
                }
            }
        }
    }

    private static Font? LoadFont(ContentFiles files, string full)
    {
        // The order decides which file wins: with both present, the .ttf is used. The font's
        // contents are not checked here.
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            if (files.Exists(full + ext)) return new Font(full + ext);
        }
        return null;
    }

    private static AudioClip? LoadClip(ContentFiles files, string full, string path)
    {
        // A .wav is preferred to an .ogg of the same name. Only a missing file moves the search
        // on; an unreadable .wav ends it with null.
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var file = full + ext;
            if (!files.Exists(file)) continue;
            var (ok, length, rate, channels, problem) = files.Fact(file, static f => (AudioFileInfo.TryRead(f, out var length, out var rate, out var channels, out var problem), length, rate, channels, problem));
            if (!ok)
            {
                Log.Error($"{path}{ext}: {problem}");
                return null;
            }
            return new AudioClip(file, length, rate, channels);
        }
        return null;
    }
}
