namespace Gravemarch.Progress;

/// <param name="Data">The record read, or a new default record.</param>
/// <param name="Status">What was found at the save's path.</param>
/// <param name="DamagedCopyPath">Where a damaged file was kept, or null when it could not be moved aside.</param>
/// <param name="Problem">Why the file could not be used, for the log.</param>
/// <param name="Corrections">Values of a loaded record that were out of range and mended, one line each.</param>
public sealed record SaveReadResult(PlayerData Data, SaveReadStatus Status, string? DamagedCopyPath = null, string? Problem = null,
    IReadOnlyList<string>? Corrections = null);
