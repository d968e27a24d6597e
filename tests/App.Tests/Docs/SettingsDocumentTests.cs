/*
 * Compares the option names in the settings table of docs/running.md with those in the loader's
 * help text, as sorted lists, so a name repeated on one side fails too.
 */
using System.Text.RegularExpressions;
using App.Configuration;

namespace App.Tests.Docs;

public sealed class SettingsDocumentTests
{
    [Fact]
    public void The_running_document_lists_every_option_of_the_app_and_no_other()
    {
        var document = File.ReadAllText(Repository.Document("running.md"));
        var start = document.IndexOf("\n## Settings\n", StringComparison.Ordinal);
        // Searching from start + 1 keeps the Settings heading from matching itself.
        var end = document.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var listed = Regex.Matches(document[start..end], @"^\| `(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        var options = Regex.Matches(SettingsLoader.HelpText(), @"^  (--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value);

        Assert.Equal(options.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }
}
