namespace Bundler;

/// <summary>Content the bundler cannot turn into bundles: every problem found, each saying what and where.</summary>
public sealed class ContentError : Exception
{
    public ContentError(string message) : this([message]) { }

    public ContentError(IReadOnlyList<string> problems) : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    public IReadOnlyList<string> Problems { get; }
}
