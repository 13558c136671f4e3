namespace Brackwater.Fuzz;

/// <summary>
/// Where a run may make its scratch folders, find its seed files, and (for targets that read
/// the game's content) the content folder, when one was found.
/// </summary>
public sealed record FuzzContext(string WorkDir, string SeedDir, string? ContentRoot);
