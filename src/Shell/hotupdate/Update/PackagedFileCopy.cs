namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// One packaged file copied beside its target and renamed over it, in steps that fit a frame's budget, piece by
/// piece. The kernel copies (no bytes pass through the process) and nothing else is asked of the file system: two
/// opens, the copy, two closes and the rename. A failure is kept in <see cref="Error"/> and leaves the target as it was.
/// </summary>
internal sealed class PackagedFileCopy : IDisposable
{
    /// <summary>Bytes copied between two looks at the budget.</summary>
    private const int PieceSize = 1 << 20;

    private readonly string _from;
    private readonly string _to;
    private readonly bool _createFolder;
    private int _source = -1;
    private int _target = -1;
    private bool _done;

    /// <param name="createFolder">Whether the target's folder may not exist yet.</param>
    public PackagedFileCopy(string from, string to, bool createFolder)
    {
        _from = from;
        _to = to;
        _createFolder = createFolder;
    }

    public string? Error { get; private set; }

    /// <summary>Copies until the file is done or the budget is spent; true once the copy has finished or failed.</summary>
    public bool Step(FrameBudget budget)
    {
        if (_done) return true;
        string part = AtomicFile.PartPath(_to);
        try
        {
            if (_source < 0)
            {
                if (_createFolder) Directory.CreateDirectory(Path.GetDirectoryName(_to)!);
                _source = FileCalls.OpenToRead(_from);
                _target = FileCalls.CreateToWrite(part);
            }
            while (CopyPiece(part) > 0)
                if (budget.IsSpent) return false;
            if (_target >= 0)
            {
                int target = _target;
                _target = -1;
                FileCalls.Close(target, part);
            }
            FileCalls.Rename(part, _to);
            Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = e.Message;
            Dispose();
            AtomicFile.TryDeletePart(_to);
        }
        _done = true;
        return true;
    }

    private long CopyPiece(string part)
    {
        if (FileCalls.TryCopy(_source, _target, PieceSize, part, out long copied)) return copied;
        Dispose();
        File.Copy(_from, part, overwrite: true);
        return 0;
    }

    public void Dispose()
    {
        if (_source >= 0) FileCalls.CloseQuietly(_source);
        if (_target >= 0) FileCalls.CloseQuietly(_target);
        _source = -1;
        _target = -1;
    }
}
