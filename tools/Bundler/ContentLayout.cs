using System.Globalization;

namespace Bundler;

/// <summary>One game of the content: its folder, the published overlay's folder for it (if any), and whether it ships in the packaged tree.</summary>
public sealed record ContentGame(int Id, string Folder, string? Overlay, bool CdnOnly);

/// <summary>
/// What a content folder holds: "resource-version.txt" (the packaged resource version), "games/&lt;id&gt;/" (one folder per
/// game), "packaged/" (resources shipped with the app) and "published/" (a newer version for the CDN: its own
/// resource-version.txt and games/&lt;id&gt;/ files that replace or add to those of games/&lt;id&gt;/).
/// </summary>
public sealed record ContentLayout(string Version, IReadOnlyList<ContentGame> Games, string? PublishedVersion, string? Packaged)
{
    public const string VersionFile = "resource-version.txt";
    public const string PublishedFolder = "published";
    public const string GamesFolder = "games";
    public const string PackagedFolder = "packaged";

    /// <summary>The layout of <paramref name="content"/>; what is missing or wrong goes to <paramref name="problems"/>.</summary>
    public static ContentLayout Read(string content, IReadOnlyCollection<int> cdnOnly, ContentProblems problems)
    {
        var version = ReadVersion(content, problems) ?? "";
        var published = Path.Combine(content, PublishedFolder);
        string? publishedVersion = null;
        var overlays = new Dictionary<int, string>();
        if (Directory.Exists(published))
        {
            publishedVersion = ReadVersion(published, problems);
            if (publishedVersion != null && publishedVersion == version)
                problems.Add(Path.Combine(published, VersionFile), $"the published version must differ from the packaged {version}");
            var publishedGames = Path.Combine(published, GamesFolder);
            if (Directory.Exists(publishedGames)) overlays = GameFolders(publishedGames, problems);
        }

        var gamesRoot = Path.Combine(content, GamesFolder);
        var games = new Dictionary<int, string>();
        if (Directory.Exists(gamesRoot)) games = GameFolders(gamesRoot, problems);
        else problems.Add(gamesRoot, "missing; it holds one folder per game id");

        foreach (var (id, overlay) in overlays)
            if (!games.ContainsKey(id))
                problems.Add(overlay, $"game {id} is only in the published overlay; a game needs its folder {GamesFolder}/{id} (the overlay only changes or adds files of a game there)");
        foreach (var id in cdnOnly)
            if (!games.ContainsKey(id))
                problems.Add($"--cdn-only {id}", $"the content has no game {id} ({Path.Combine(gamesRoot, id.ToString(CultureInfo.InvariantCulture))})");

        var packaged = Path.Combine(content, PackagedFolder);
        return new ContentLayout(
            version,
            games.OrderBy(g => g.Key).Select(g => new ContentGame(g.Key, g.Value, overlays.GetValueOrDefault(g.Key), cdnOnly.Contains(g.Key))).ToList(),
            publishedVersion,
            Directory.Exists(packaged) ? packaged : null);
    }

    private static string? ReadVersion(string folder, ContentProblems problems)
    {
        var path = Path.Combine(folder, VersionFile);
        if (!File.Exists(path))
        {
            problems.Add(path, "missing; it holds the resource version, for example 1.0.0");
            return null;
        }
        var version = File.ReadAllText(path).Trim();
        if (version.Length == 0 || version.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')))
        {
            problems.Add(path, $"the resource version \"{version}\" must be letters, digits and \"._-\"");
            return null;
        }
        return version;
    }

    private static Dictionary<int, string> GameFolders(string root, ContentProblems problems)
    {
        var games = new Dictionary<int, string>();
        foreach (var folder in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id.ToString(CultureInfo.InvariantCulture) == name)
                games[id] = folder;
            else
                problems.Add(folder, "game folders are named by their id (0, 1, ...)");
        }
        return games;
    }
}
