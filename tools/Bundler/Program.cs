/*
 * Runs the bundler from the command line: help is tested first, then key creation, then a build
 * from the options ParseArguments returns. The exit code is 0 on success, 1 for a ContentError or
 * IOException, and 2 when the arguments cannot be understood. A signing key is read while parsing,
 * so a bad key file ends in 1, not 2.
 */
using System.Globalization;
using Bundler;

try
{
    // Anywhere on the line: scripts/bundler.sh puts its own --include in front of what it is given.
    if (args.Any(a => a is "--help" or "-h"))
    {
        Console.WriteLine(BundlerHelp.Text);
        return 0;
    }
    if (args is ["keygen", var keyFolder])
    {
        SigningKeys.Create(keyFolder, Console.Out);
        return 0;
    }
    var options = ParseArguments(args);
    if (options == null)
    {
        Console.Error.WriteLine(BundlerHelp.Usage);
        Console.Error.WriteLine("bundler --help describes the options and the content layout");
        return 2;
    }
    ContentBuilder.Build(options, Console.Out);
    return 0;
}
catch (ContentError e)
{
    foreach (var problem in e.Problems) Console.Error.WriteLine("error: " + problem);
    Console.Error.WriteLine($"{e.Problems.Count} problem{(e.Problems.Count == 1 ? "" : "s")}; nothing was written");
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}

static BundlerOptions? ParseArguments(string[] args)
{
    string? content = null, output = null;
    int? android = null;
    bool verify = true;
    string? signingKey = null;
    var includes = new List<(string, string)>();
    var cdnOnly = new List<int>();
    for (int i = 0; i < args.Length; i++)
    {
        // Moves the loop's own index, so a value is not read again as an option. It takes whatever
        // comes next, even text starting with "--", and gives null at the end of the line.
        string? Next() => i + 1 < args.Length ? args[++i] : null;
        // NumberStyles.None accepts digits only, so "-1", "+1" and " 1" give null.
        int? NextId() => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
        switch (args[i])
        {
            case "--content": content = Next(); break;
            case "--out": output = Next(); break;
            case "--no-verify": verify = false; break;
            case "--sign-key":
                var keyFile = Next();
                if (keyFile == null) return null;
                signingKey = SigningKeys.ReadPrivate(keyFile);
                break;
            case "--android-files":
                if (NextId() is not { } androidGame) return null;
                android = androidGame;
                break;
            case "--cdn-only":
                if (NextId() is not { } cdnGame) return null;
                cdnOnly.Add(cdnGame);
                break;
            case "--include":
                var include = Next();
                // Splits at the last "=", so "a=b=c" gives "a=b" and "c". A missing value gives -1
                // and "=c" gives 0, both refused; "a=" passes with an empty second part.
                int eq = include?.LastIndexOf('=') ?? -1;
                if (eq <= 0) return null;
                includes.Add((include![..eq], include[(eq + 1)..]));
                break;
            default: return null;
        }
    }
    return content == null || output == null ? null : new BundlerOptions(content, output, android, includes, verify, signingKey, cdnOnly);
}
