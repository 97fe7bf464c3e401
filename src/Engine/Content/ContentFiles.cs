using System.Collections.Concurrent;

namespace Gravemarch.Engine.Content;

/// <summary>
/// How runs read content files. <see cref="Disk"/> reads the disk on every load. <see cref="Remembering"/> keeps
/// what it has read (whether a file exists, its text, facts read from its header) for a process that plays the same
/// unchanged content many times, such as the level checker: every run still builds its own objects from them, and
/// only immutable values (strings, numbers) are shared, so it is safe across runs and threads.
/// </summary>
public class ContentFiles
{
    public static readonly ContentFiles Disk = new();

    private protected ContentFiles()
    {
    }

    /// <summary>A reader that remembers; use it only while the content folder does not change.</summary>
    public static ContentFiles Remembering() => new RememberingFiles();

    public virtual bool Exists(string full) => File.Exists(full);

    public virtual string ReadAllText(string full) => File.ReadAllText(full);

    /// <summary>A fact read from a file (a picture's size, a sound's length): an immutable value.</summary>
    internal virtual T Fact<T>(string full, Func<string, T> read) => read(full);

    private sealed class RememberingFiles : ContentFiles
    {
        private readonly ConcurrentDictionary<string, bool> exists = new(StringComparer.Ordinal);
        private readonly ConcurrentDictionary<string, string> texts = new(StringComparer.Ordinal);
        private readonly ConcurrentDictionary<(Type, string), object?> facts = new();

        public override bool Exists(string full) => exists.GetOrAdd(full, File.Exists);

        // A read that fails is not remembered: the next run reads again and reports it again.
        public override string ReadAllText(string full) => texts.GetOrAdd(full, File.ReadAllText);

        internal override T Fact<T>(string full, Func<string, T> read)
            => (T)facts.GetOrAdd((typeof(T), full), static (k, r) => r(k.Item2), read)!;
    }
}
