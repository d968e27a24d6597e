namespace LocalServer;

/// <summary>One request as the server saw it: method, path, query, the status it answered, the form field
/// "platform" of a version request, and whether a fault was applied.</summary>
public sealed record RequestRecord(string Method, string Path, string Query, int Status, string? Platform, bool Faulted);
