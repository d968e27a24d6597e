using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace scenelib;

/// <summary>
/// One HTTP exchange, frame-stepped: set the address, method, upload body, headers and download handler, then
/// <see cref="SendWebRequest"/>. The exchange runs off the main thread and touches no engine object there; the request
/// completes on the main thread in a later frame. Network failures and error statuses are not exceptions: they show in
/// <see cref="IsNetworkError"/>, <see cref="IsHttpError"/> and <see cref="Error"/>. No time-out and no retry unless
/// <see cref="Timeout"/> is set.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _cancel;
    private bool _sent;
    private bool _disposed;
    private volatile bool _aborted;
    private int _timeout;

    public WebRequest(string url, string method = "GET", DownloadHandler? downloadHandler = null)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method;
        DownloadHandler = downloadHandler;
    }

    public string Url { get; set; }

    public string Method
    {
        get;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0 || !value.All(c => char.IsAsciiLetterUpper(c) || c == '-'))
                throw new ArgumentException($"\"{value}\" is not an HTTP method", nameof(value));
            field = value;
        }
    } = "GET";

    /// <summary>The raw upload body, or null for none.</summary>
    public byte[]? UploadData { get; set; }

    /// <summary>The upload body's content type, unless a "Content-Type" request header is set.</summary>
    public string? UploadContentType { get; set; }

    public DownloadHandler? DownloadHandler { get; set; }

    /// <summary>Seconds the whole exchange may take; 0 (the default) waits as long as it takes.</summary>
    public int Timeout
    {
        get => _timeout;
        set => _timeout = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a time-out cannot be negative");
    }

    public bool IsDone { get; private set; }

    /// <summary>No usable response: the host could not be reached, the exchange broke off, timed out or was aborted.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>A response with an error status (4xx or 5xx).</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>What went wrong, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The response status, 0 before a response.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The response body as text ("" without a handler that keeps it).</summary>
    public string Text => DownloadHandler?.Text ?? "";

    public static WebRequest Get(string url) => new(url, "GET", new DownloadHandlerBuffer());

    /// <summary>A multipart/form-data POST of <paramref name="form"/>.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST", new DownloadHandlerBuffer()) { UploadData = form.Data, UploadContentType = form.ContentType };
    }

    /// <summary>A POST of a raw body with its content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, "POST", new DownloadHandlerBuffer()) { UploadData = body ?? throw new ArgumentNullException(nameof(body)), UploadContentType = contentType };

    public static WebRequest Put(string url, byte[] body) =>
        new(url, "PUT", new DownloadHandlerBuffer()) { UploadData = body ?? throw new ArgumentNullException(nameof(body)) };

    public static WebRequest GetTexture(string url) => new(url, "GET", new DownloadHandlerTexture());

    public static WebRequest GetAssetBundle(string url, uint crc = 0) => new(url, "GET", new DownloadHandlerAssetBundle(url, crc));

    public static WebRequest GetAudioClip(string url, AudioFormat audioType) => new(url, "GET", new DownloadHandlerAudioClip(url, audioType));

    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !name.All(c => c > ' ' && c < 127 && c != ':'))
            throw new ArgumentException($"\"{name}\" is not a header name", nameof(name));
        if (value.AsSpan().IndexOfAny("\r\n\0") >= 0)
            throw new ArgumentException($"the value of header \"{name}\" holds a line break", nameof(value));
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value));
    }

    public string? GetRequestHeader(string name) =>
        _requestHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, string> GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the exchange. A request is sent once; the operation is done when the request is.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent) throw new InvalidOperationException($"web request to \"{LogAddress.Of(Url)}\" has already been sent");
        _sent = true;
        var dispatcher = World.Current.MainThread;
        var operation = new WebRequestAsyncOperation(this);

        HttpRequestMessage message;
        try { message = BuildMessage(); }
        catch (Exception e) when (e is UriFormatException or ArgumentException or FormatException)
        {
            var refused = new Outcome { NetworkError = e.Message };
            dispatcher.Post(() => Finish(refused, operation));
            return operation;
        }

        _cancel = new CancellationTokenSource();
        if (_timeout > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(_timeout));
        var token = _cancel.Token;
        var handler = DownloadHandler;
        _ = Task.Run(async () =>
        {
            var outcome = await ExchangeAsync(message, handler, token).ConfigureAwait(false);
            dispatcher.Post(() => Finish(outcome, operation));
        });
        return operation;
    }

    /// <summary>Ends an exchange in flight; it completes in a later frame as a network error.</summary>
    public void Abort()
    {
        if (_cancel == null || IsDone) return;
        _aborted = true;
        _cancel.Cancel();
    }

    /// <summary>Releases the request: an exchange in flight is aborted and its handler makes nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Abort();
        _disposed = true;
    }

    private HttpRequestMessage BuildMessage()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UriFormatException($"\"{LogAddress.Of(Url)}\" is not an http or https address");
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (UploadData != null)
        {
            message.Content = new ByteArrayContent(UploadData);
            if (!string.IsNullOrEmpty(UploadContentType)) message.Content.Headers.TryAddWithoutValidation("Content-Type", UploadContentType);
        }
        foreach (var (name, value) in _requestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type and the like) belong to the body; without a body there is nowhere to put them.
            if (message.Content == null) continue;
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"header \"{name}\" cannot be sent");
        }
        return message;
    }

    private sealed class Outcome
    {
        public long Code;
        public string? NetworkError;
        public Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);
    }

    private async Task<Outcome> ExchangeAsync(HttpRequestMessage message, DownloadHandler? handler, CancellationToken cancel)
    {
        var outcome = new Outcome();
        try
        {
            using (message)
            using (var response = await SharedHttpClient.Instance.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false))
            {
                outcome.Code = (long)response.StatusCode;
                foreach (var h in response.Headers.Concat(response.Content.Headers))
                    outcome.Headers[h.Key] = string.Join(", ", h.Value);
                if (handler != null)
                {
                    handler.TextEncoding = EncodingOf(response.Content.Headers.ContentType);
                    await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
                    await handler.ReceiveAsync(body, cancel).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
            outcome.NetworkError = _aborted ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            outcome.NetworkError = e.Message;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            outcome.NetworkError = e.Message;
        }
        return outcome;
    }

    private void Finish(Outcome outcome, WebRequestAsyncOperation operation)
    {
        _responseHeaders = outcome.Headers;
        ResponseCode = outcome.NetworkError == null ? outcome.Code : 0;
        if (outcome.NetworkError != null)
        {
            IsNetworkError = true;
            Error = outcome.NetworkError;
        }
        else if (outcome.Code >= 400)
        {
            IsHttpError = true;
            Error = HttpErrorText(outcome.Code);
        }
        var handlerError = CompleteHandler(succeeded: Error == null && !_disposed);
        Error ??= handlerError;
        IsDone = true;
        _cancel?.Dispose();
        operation.Finish();
    }

    /// <summary>The handler's error text; a handler that fails outright still ends the request, as an error.</summary>
    private string? CompleteHandler(bool succeeded)
    {
        if (DownloadHandler == null) return null;
        try { return DownloadHandler.Complete(succeeded); }
        catch (Exception e)
        {
            Log.Exception(e, $"Download handler of {LogAddress.Of(Url)}");
            return $"the download handler failed: {e.Message}";
        }
    }

    /// <summary>One form whatever the server's own phrase or protocol version: scripts show and compare this text.</summary>
    private static string HttpErrorText(long code)
    {
        using var standard = new HttpResponseMessage((HttpStatusCode)code);
        return $"HTTP/1.1 {code} {standard.ReasonPhrase}".TrimEnd();
    }

    private static Encoding? EncodingOf(MediaTypeHeaderValue? type)
    {
        var charset = type?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return null;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return null; }
    }
}
