using System.Text;

namespace scenelib;

/// <summary>
/// Receives a web request's response body. The body is read off the main thread; whatever the handler makes from it
/// (a texture, a bundle, a clip, a file in place) is made on the main thread when the request completes.
/// </summary>
public abstract class DownloadHandler
{
    private byte[]? _data;

    /// <summary>The body as received; empty for handlers that do not keep it.</summary>
    public byte[] Data => _data ?? [];

    /// <summary>The body as text, decoded by the response's charset (UTF-8 when it names none or an unknown one).</summary>
    public string Text
    {
        get
        {
            if (_data == null || _data.Length == 0) return "";
            var encoding = TextEncoding ?? Encoding.UTF8;
            var preamble = encoding.GetPreamble();
            int skip = preamble.Length > 0 && _data.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
            return encoding.GetString(_data, skip, _data.Length - skip);
        }
    }

    public bool IsDone { get; private set; }

    internal Encoding? TextEncoding { get; set; }

    /// <summary>The largest body a handler keeps in memory, after decompression (the app's setting; default 64 MiB).</summary>
    public static long MaxBufferedBytes { get; set; } = 64L << 20;

    /// <summary>The largest body the handler takes; a longer one ends the request with an error.</summary>
    private protected virtual long MaxBytes => MaxBufferedBytes;

    /// <summary>Off the main thread: takes the body. The default keeps it in memory.</summary>
    internal virtual async Task ReceiveAsync(Stream body, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        await CopyLimitedAsync(body, buffer, cancel).ConfigureAwait(false);
        _data = buffer.ToArray();
        Prepare();
    }

    /// <summary>Off the main thread, after the body arrived: work that needs no engine object (decoding).</summary>
    private protected virtual void Prepare() { }

    /// <summary>
    /// On the main thread, once: <paramref name="succeeded"/> is false after a network or HTTP error, or when the
    /// request was released. Returns an error text when the body cannot be turned into the handler's result.
    /// </summary>
    internal string? Complete(bool succeeded)
    {
        IsDone = true;
        return Finish(succeeded);
    }

    private protected virtual string? Finish(bool succeeded) => null;

    private protected async Task CopyLimitedAsync(Stream body, Stream target, CancellationToken cancel)
    {
        var chunk = new byte[81920];
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > MaxBytes) throw new InvalidDataException($"response body exceeds the limit of {MaxBytes} bytes");
            await target.WriteAsync(chunk.AsMemory(0, read), cancel).ConfigureAwait(false);
        }
    }
}
