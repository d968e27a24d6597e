namespace Bundler;

/// <summary>Content the bundler cannot turn into bundles; the message says what and where.</summary>
public sealed class ContentError(string message) : Exception(message);
