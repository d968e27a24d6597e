using System.Text.RegularExpressions;

namespace App.Tests.Docs;

/// <summary>One fenced code block: its language, its text, and the file it is when the line before it says "File `path`:".</summary>
internal sealed record CodeBlock(string Language, string Text, string? File);

/// <summary>The code blocks of one section of a markdown document (a heading down to the next of its level or above), in order.</summary>
internal static partial class DocumentSection
{
    [GeneratedRegex(@"^File `(?<path>[^`]+)`:$")]
    private static partial Regex FileLine();

    public static IReadOnlyList<CodeBlock> Blocks(string document, string heading)
    {
        var lines = File.ReadAllLines(document);
        var start = Array.IndexOf(lines, heading);
        if (start < 0) throw new InvalidOperationException($"{document} has no heading \"{heading}\"");
        var level = heading.TakeWhile(c => c == '#').Count();
        var blocks = new List<CodeBlock>();
        string? language = null, file = null, previous = null;
        var text = new List<string>();
        for (var i = start + 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (language == null)
            {
                var hashes = line.TakeWhile(c => c == '#').Count();
                if (hashes > 0 && hashes <= level && line.Length > hashes && line[hashes] == ' ') break;
                if (line.StartsWith("```", StringComparison.Ordinal))
                {
                    language = line[3..].Trim();
                    file = previous != null && FileLine().Match(previous) is { Success: true } m ? m.Groups["path"].Value : null;
                    text.Clear();
                }
                else if (line.Trim().Length > 0) previous = line.Trim();
                continue;
            }
            if (line.StartsWith("```", StringComparison.Ordinal))
            {
                blocks.Add(new CodeBlock(language, string.Join('\n', text) + "\n", file));
                language = null;
                previous = null;
            }
            else text.Add(line);
        }
        if (language != null) throw new InvalidOperationException($"{document}: a code block under \"{heading}\" is not closed");
        return blocks;
    }
}
