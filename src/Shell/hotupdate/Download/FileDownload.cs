
/*
 * Runs a download as one pass: request, header checks, a loop over pieces, then a length check,
 * digest and rename. Each piece goes both to StreamingMd5, which hashes it on another task, and to
 * the side file, so both must be finished before the target is replaced. Expected failures return
 * as an Outcome with a reason, while the caller's cancellation leaves as an exception.
 * ThreadLoadManager blocks its worker on this call and turns progress and outcome into notices.
 */
namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// One HTTP GET streamed into a file through the process's shared client: the body goes to a side file, hashed as
/// it arrives, and replaces the target only once it is whole. A failure leaves the target as it was.
/// </summary>
internal static class FileDownload
{
    /// <summary>
    /// Failure is null exactly when the download succeeded, and only then is Md5 set.
    /// </summary>
    public readonly record struct Outcome(long Bytes, string? Md5, string? Failure);

    /// <param name="progress">Called after each piece with the bytes received and the total, when the server states it.</param>
    /// <param name="cancel">Cancelling it ends the transfer with an <see cref="OperationCanceledException"/>.</param>
    public static async Task<Outcome> RunAsync(string url, string path, long? maxBytes, TimeSpan inactivity,
        Action<long, long?> progress, CancellationToken cancel)
    {
        string partPath = path + ".part";
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // The timer already covers connecting and waiting for headers, not just the body.
        idle.CancelAfter(inactivity);
        long received = 0;
        long? total = null;
        bool bodyStarted = false;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await scenelib.SharedHttpClient.Instance
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return Failed($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            total = response.Content.Headers.ContentLength;
            // A null on either side makes this comparison false, so an unstated length passes here
            // and the loop enforces the limit.
            if (total > maxBytes) return Failed($"the server announces {total} bytes, more than the limit of {maxBytes}");

            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var md5 = new StreamingMd5();
            bodyStarted = true;
            await using (var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false))
            await using (var file = new FileStream(partPath, new FileStreamOptions
                         { Mode = FileMode.Create, Access = FileAccess.Write, BufferSize = 0 }))
            {
                while (true)
                {
                    var piece = new StreamingMd5.Piece();
                    try
                    {
                        piece.Count = await body.ReadAsync(piece.Buffer.AsMemory(0, StreamingMd5.PieceSize), idle.Token).ConfigureAwait(false);
                        if (piece.Count == 0) break;
                        // Each piece restarts the timer, so with 30 s a slow transfer may last for
                        // minutes as long as no single gap reaches 30 s.
                        idle.CancelAfter(inactivity);
                        received += piece.Count;
                        if (received > maxBytes) return Failed($"the body exceeds the limit of {maxBytes} bytes");
                        // The hasher takes its own hold on the piece, so the release below cannot
                        // return the buffer to the pool while it is still being hashed.
                        await md5.AddAsync(piece, idle.Token).ConfigureAwait(false);
                        file.Write(piece.Buffer, 0, piece.Count);
                    }
                    finally
                    {
                        piece.Release();
                    }
                    progress(received, total);
                }
            }
            // With 1000 bytes announced and 600 received this fails; without an announced length,
            // the end of the body counts as complete.
            if (total != null && received != total) return Failed(EndedEarly(received, total));
            string digest = await md5.FinishAsync().ConfigureAwait(false);
            // The side file was closed with the block above, and a failed digest would have left
            // before this point, keeping the old target.
            File.Move(partPath, path, overwrite: true);
            return new Outcome(received, digest, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Failed(FormattableString.Invariant($"no data arrived for {inactivity.TotalSeconds:0.###} s"));
        }
        catch (IOException e) when (bodyStarted)
        {
            return Failed(EndedEarly(received, total) + ": " + e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException
                                       or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return Failed(e.Message);
        }
        finally
        {
            // After a successful move there is nothing left to delete, which File.Delete accepts.
            TryDelete(partPath);
        }
    }

    /// <summary>
    /// Bytes is 0 even after a partial transfer; the caller knows the real count from its progress
    /// callback.
    /// </summary>
    private static Outcome Failed(string reason) => new(0, null, reason);

    private static string EndedEarly(long received, long? total) =>
        $"the connection ended after {received} of {(total == null ? "an unstated number of" : total)} bytes";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
