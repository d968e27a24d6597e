/*
 * Runs the bundler from the command line: either creates a signing key pair or parses options and
 * passes them to ContentBuilder.Build. ParseArguments returns null for a malformed command line,
 * which prints the usage and exits with 2. Content and I/O errors print one line and exit with 1;
 * success is 0.
 */
using System.Globalization;
using Bundler;

// bundler --content <dir> --out <dir> [--android-files <game id>] [--include <dir>=<prefix>]... [--no-verify] [--sign-key <file>]
// bundler keygen <dir>
const string Usage = "usage: bundler --content <dir> --out <dir> [--android-files <game id>] [--include <dir>=<prefix>]... [--no-verify] [--sign-key <file>]\n"
    + "       bundler keygen <dir>   (writes a file-list signing key pair: files-signing.key and files-signing.pub)";
try
{
    // Matches exactly two arguments; "keygen" alone falls through to ParseArguments, which rejects
    // it.
    if (args is ["keygen", var keyFolder])
    {
        SigningKeys.Create(keyFolder, Console.Out);
        return 0;
    }
    var options = ParseArguments(args);
    if (options == null)
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    ContentBuilder.Build(options, Console.Out);
    return 0;
}
catch (ContentError e)
{
    Console.Error.WriteLine("error: " + e.Message);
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
    for (int i = 0; i < args.Length; i++)
    {
        // Advances the loop's own index, so a value is not read again as an option; null means the
        // arguments ran out.
        string? Next() => i + 1 < args.Length ? args[++i] : null;
        switch (args[i])
        {
            case "--content": content = Next(); break;
            case "--out": output = Next(); break;
            case "--no-verify": verify = false; break;
            case "--sign-key":
                var keyFile = Next();
                if (keyFile == null) return null;
                // Reads and checks the key while parsing, so a bad key file ends the run before
                // any building starts.
                signingKey = SigningKeys.ReadPrivate(keyFile);
                break;
            case "--android-files":
                // NumberStyles.None accepts digits only, without sign or spaces; a missing value
                // fails here as well.
                if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
                android = id;
                break;
            case "--include":
                var include = Next();
                // Splits at the last "=", so the folder may contain one: "a=b=c" gives "a=b" and
                // "c". An empty folder is refused, an empty prefix is not.
                int eq = include?.LastIndexOf('=') ?? -1;
                if (eq <= 0) return null;
                includes.Add((include![..eq], include[(eq + 1)..]));
                break;
            default: return null;
        }
    }
    return content == null || output == null ? null : new BundlerOptions(content, output, android, includes, verify, signingKey);
}
