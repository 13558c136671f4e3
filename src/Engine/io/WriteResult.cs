namespace Brackwater.Engine.IO;

/// <summary>
/// How a <see cref="SafeFile.Write"/> that reached the disk went. The new content is always
/// complete on disk; the flags say where it had to go round a blocked name.
/// </summary>
/// <param name="BackedUp">the previous file is now the backup (false too when there was no good previous file)</param>
/// <param name="BackupSkipped">the previous file could not be kept as the backup this time</param>
/// <param name="KeptUnderBackupName">the file's own name is blocked (a folder sits there), so the content went to the backup's name</param>
/// <param name="Problem">why, for a warning; null when neither flag is set</param>
public readonly record struct WriteResult(bool BackedUp, bool BackupSkipped, bool KeptUnderBackupName, string? Problem)
{
    /// <summary>Everything went as it should: the file is in place and the previous one is its backup.</summary>
    public bool Clean => BackedUp && !KeptUnderBackupName;
}
