/*
 * Collects form sections in a list and encodes them into a multipart body only when the body is
 * read. The add methods check names and types up front, so the encoding step can quote and parse
 * them without checks of its own. Body and content type share one boundary fixed at construction,
 * and must be sent together. WebRequest.Post reads both at once, so sections added afterwards do
 * not reach that request.
 */
using System.Net.Http.Headers;
using System.Text;

namespace scenelib;

/// <summary>
/// A multipart form to post: text fields and binary sections, in the order added. <see cref="Data"/> and
/// <see cref="ContentType"/> give the encoded body with its boundary.
/// </summary>
public sealed class WebForm
{
    private readonly List<(string Name, byte[] Data, string? FileName, string? MimeType, bool IsText)> _sections = new();
    /// <summary>
    /// 8 characters plus 32 hex digits make 40, within the 70 that multipart allows.
    /// </summary>
    private readonly string _boundary = "----form" + Guid.NewGuid().ToString("N");

    public int Count => _sections.Count;

    public void AddField(string fieldName, string value)
    {
        CheckName(fieldName);
        _sections.Add((fieldName, Encoding.UTF8.GetBytes(value ?? throw new ArgumentNullException(nameof(value))), null, null, true));
    }

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A binary section; without a file name it is sent as "file.dat", without a type as application/octet-stream.</summary>
    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null)
    {
        CheckName(fieldName);
        ArgumentNullException.ThrowIfNull(contents);
        if (fileName != null && fileName.AsSpan().IndexOfAny("\r\n\"\0") >= 0)
            throw new ArgumentException($"file name \"{fileName}\" cannot be sent in a form header", nameof(fileName));
        // An empty string fails here too; only null selects the default type.
        if (mimeType != null && !MediaTypeHeaderValue.TryParse(mimeType, out _))
            throw new ArgumentException($"\"{mimeType}\" is not a content type", nameof(mimeType));
        // Keeps the caller's array, not a copy: changing it before the body is read changes what
        // is encoded.
        _sections.Add((fieldName, contents, fileName ?? "file.dat", mimeType ?? "application/octet-stream", false));
    }

    public string ContentType => "multipart/form-data; boundary=" + _boundary;

    /// <summary>The encoded body.</summary>
    public byte[] Data
    {
        // Encodes the whole form again on each read, into a new array.
        get
        {
            using var content = new MultipartFormDataContent(_boundary);
            foreach (var s in _sections)
            {
                var part = new ByteArrayContent(s.Data);
                if (s.IsText)
                {
                    part.Headers.ContentType = new MediaTypeHeaderValue("text/plain") { CharSet = "utf-8" };
                    content.Add(part, Quote(s.Name));
                }
                else
                {
                    part.Headers.ContentType = MediaTypeHeaderValue.Parse(s.MimeType!);
                    content.Add(part, Quote(s.Name), Quote(s.FileName!));
                }
            }
            using var stream = new MemoryStream();
            content.CopyTo(stream, null, CancellationToken.None);
            return stream.ToArray();
        }
    }

    /// <summary>
    /// Does no escaping; it relies on the add methods having refused quotes, line breaks and NUL,
    /// which would end the quoted header value early.
    /// </summary>
    private static string Quote(string text) => "\"" + text + "\"";

    private static void CheckName(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        if (fieldName.Length == 0 || fieldName.AsSpan().IndexOfAny("\r\n\"\0") >= 0)
            throw new ArgumentException($"form field name \"{fieldName}\" is empty or cannot be sent in a form header", nameof(fieldName));
    }
}
