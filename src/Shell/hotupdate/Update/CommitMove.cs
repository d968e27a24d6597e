namespace Framework.GameCore.HotfixLoad;

/// <summary>One rename of a commit: a staged file and the listed name it replaces, both relative to the game folder.</summary>
public sealed record CommitMove(string Staged, string Target);
