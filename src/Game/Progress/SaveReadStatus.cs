namespace Gravemarch.Progress;

public enum SaveReadStatus
{
    /// <summary>The file was read and decoded.</summary>
    Loaded,

    /// <summary>There is no file yet; the record has the defaults.</summary>
    Missing,

    /// <summary>The file's content is not a record; it was moved aside and the record has the defaults.</summary>
    Damaged,

    /// <summary>
    /// The file is there but could not be read (permissions, an input/output error); it is left as it is,
    /// the record has the defaults and must not be written over the file.
    /// </summary>
    Unreadable,
}
