using System.Buffers;
using System.Security.Cryptography;
using System.Threading.Channels;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The MD5 of a body, computed on a thread of its own while the caller writes the same pieces to disk, so hashing
/// does not add to the transfer time. Each piece is a pooled buffer that goes back once both are done with it.
/// </summary>
internal sealed class StreamingMd5 : IDisposable
{
    // Hashing is the slowest stage of a download: up to 8 MB of pieces wait for it, so that a network read that
    // stalls for a moment never leaves it idle.
    public const int PieceSize = 256 * 1024;
    private const int PiecesWaiting = 32;

    /// <summary>A pooled buffer held by its reader and, once queued, by the hasher; it goes back when both let go.</summary>
    public sealed class Piece
    {
        private int _holders = 1;

        public readonly byte[] Buffer = ArrayPool<byte>.Shared.Rent(PieceSize);
        public int Count;

        public void Hold() => Interlocked.Increment(ref _holders);

        public void Release()
        {
            if (Interlocked.Decrement(ref _holders) == 0) ArrayPool<byte>.Shared.Return(Buffer);
        }
    }

    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly Channel<Piece> _pieces = Channel.CreateBounded<Piece>(new BoundedChannelOptions(PiecesWaiting) { SingleReader = true, SingleWriter = true });
    private readonly Task _hashing;

    public StreamingMd5() => _hashing = Task.Run(Hash);

    /// <summary>Queues a piece for hashing; the caller still holds it and releases it when written.</summary>
    public async ValueTask AddAsync(Piece piece, CancellationToken cancel)
    {
        piece.Hold();
        try
        {
            await _pieces.Writer.WriteAsync(piece, cancel).ConfigureAwait(false);
        }
        catch
        {
            piece.Release();
            throw;
        }
    }

    /// <summary>The digest of every piece added, as 32 lowercase hexadecimal digits.</summary>
    public async Task<string> FinishAsync()
    {
        _pieces.Writer.Complete();
        await _hashing.ConfigureAwait(false);
        return Convert.ToHexStringLower(_md5.GetHashAndReset());
    }

    public void Dispose()
    {
        _pieces.Writer.TryComplete();
        _hashing.Wait();
        _md5.Dispose();
    }

    private async Task Hash()
    {
        await foreach (var piece in _pieces.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            _md5.AppendData(piece.Buffer, 0, piece.Count);
            piece.Release();
        }
    }
}
