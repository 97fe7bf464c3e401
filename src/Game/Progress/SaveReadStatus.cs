namespace Gravemarch.Progress;

public enum SaveReadStatus
{
    /// <summary>The file was read and decoded.</summary>
    Loaded,

    /// <summary>There is no file yet; the record has the defaults.</summary>
    Missing,

    /// <summary>The file could not be read or decoded; it was moved aside and the record has the defaults.</summary>
    Damaged,
}
