namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// One packaged file copied beside its target and renamed over it, in steps that fit a frame's budget: small files
/// in one go, large ones piece by piece. A failure is kept in <see cref="Error"/> and leaves the target as it was.
/// </summary>
internal sealed class PackagedFileCopy : IDisposable
{
    /// <summary>Files up to this size are copied in one go.</summary>
    private const long WholeCopyLimit = 4 << 20;

    private const int PieceSize = 1 << 20;

    private readonly string _from;
    private readonly string _to;
    private readonly bool _createFolder;
    private FileStream? _source;
    private FileStream? _target;
    private byte[]? _buffer;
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
        try
        {
            if (_source == null)
            {
                if (_createFolder) Directory.CreateDirectory(Path.GetDirectoryName(_to)!);
                if (new FileInfo(_from).Length <= WholeCopyLimit)
                {
                    File.Copy(_from, AtomicFile.PartPath(_to), overwrite: true);
                    return Finish();
                }
                _source = new FileStream(_from, FileMode.Open, FileAccess.Read, FileShare.Read, 0);
                _target = new FileStream(AtomicFile.PartPath(_to), FileMode.Create, FileAccess.Write, FileShare.None, 0);
                _buffer = new byte[PieceSize];
            }
            int read;
            while ((read = _source.Read(_buffer)) > 0)
            {
                _target!.Write(_buffer!, 0, read);
                if (budget.IsSpent) return false;
            }
            return Finish();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = e.Message;
            Dispose();
            AtomicFile.TryDeletePart(_to);
            _done = true;
            return true;
        }
    }

    private bool Finish()
    {
        Dispose();
        AtomicFile.Commit(_to);
        _done = true;
        return true;
    }

    public void Dispose()
    {
        _source?.Dispose();
        _target?.Dispose();
        _source = null;
        _target = null;
    }
}
