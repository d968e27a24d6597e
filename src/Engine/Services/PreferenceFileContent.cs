namespace scenelib;

/// <summary>
/// What a preference file gave when it was read: the entries that read whole, in file order, and, when the file was not
/// whole, what was wrong with it and which entries were damaged.
/// </summary>
internal sealed class PreferenceFileContent
{
    public List<(string Key, PreferenceEntry Entry)> Entries { get; } = new();

    public List<DamagedPreference> Damaged { get; } = new();

    /// <summary>Damage beyond single entries: a cut, a broken first line, a document that does not parse.</summary>
    public List<string> Faults { get; } = new();

    public bool IsWhole => Damaged.Count == 0 && Faults.Count == 0;

    /// <summary>Why the file is not whole, in a few words for the log.</summary>
    public string Problem => string.Join("; ", Faults.Concat(Damaged.Select(d => d.ToString())));
}

/// <summary>An entry that did not read whole: its place in the file (from 1), its key when that much could still be read, and why.</summary>
internal readonly record struct DamagedPreference(int Index, string? Key, string Reason)
{
    public override string ToString() => Key == null ? $"entry {Index} {Reason}" : $"entry {Index} (\"{Key}\") {Reason}";
}
