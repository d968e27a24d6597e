namespace Framework.GameCore.HotfixLoad;

/// <summary>A listed file of an update: the list's line, where it lives locally and the address it is fetched from.</summary>
public sealed record UpdateFile(FileListEntry Entry, string LocalPath, string Url);
