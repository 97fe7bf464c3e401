/*
 * Lets JSON parsed with these options contain comments and trailing commas, rejected by default.
 */
using System.Text.Json;

namespace Gravemarch.Engine.Content;

internal static class JsonFiles
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
