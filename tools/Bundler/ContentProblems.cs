namespace Bundler;

/// <summary>
/// The problems found so far, each "where: what", in the order found and each once (a published version rebuilds
/// its game's files and would find theirs again); the build goes on past each one so that a single run reports them
/// all. Safe to add to from parallel work.
/// </summary>
public sealed class ContentProblems
{
    private readonly List<string> _problems = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public void Add(string where, string what)
    {
        var problem = $"{where}: {what}";
        lock (_problems)
            if (_seen.Add(problem)) _problems.Add(problem);
    }

    /// <summary>Throws the problems found, if any, as one <see cref="ContentError"/>.</summary>
    public void ThrowIfAny()
    {
        lock (_problems)
            if (_problems.Count > 0) throw new ContentError(_problems.ToArray());
    }
}
