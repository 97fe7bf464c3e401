using System.Text;

namespace Gravemarch.Progress;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content: the text goes
/// to a temporary file beside the target, is flushed to the disk, and the temporary file is then renamed
/// over the target.
/// </summary>
public class AtomicFileWriter
{
    public const string TEMP_SUFFIX = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <exception cref="IOException">The file could not be written; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public void WriteAllText(string path, string contents)
    {
        var tempPath = path + TEMP_SUFFIX;
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8NoBom.GetBytes(contents));
                stream.Flush(flushToDisk: true);
            }
            Replace(tempPath, path);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>Puts the finished temporary file in place of the target.</summary>
    protected virtual void Replace(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
