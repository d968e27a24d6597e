/*
 * Checks the rendered component reference in two ways: against the document on disk, character for
 * character, and for a sample of fields looked up in their components' sections.
 */
namespace App.Tests.Docs;

public sealed class TemplateReferenceTests
{
    /// <summary>Set by scripts/update-docs.sh: the test writes the reference instead of comparing it.</summary>
    private const string UpdateVariable = "SHELLGAME_UPDATE_DOCS";

    [Fact]
    public void The_template_component_reference_is_what_the_registry_holds()
    {
        var path = Repository.Document(TemplateReference.FileName);
        var rendered = TemplateReference.Render();
        // The comparison below still runs after the write, so an update also proves that the file
        // reads back as rendered.
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1") File.WriteAllText(path, rendered);
        Assert.True(File.Exists(path) && File.ReadAllText(path) == rendered,
            $"docs/{TemplateReference.FileName} is out of date: run scripts/update-docs.sh");
    }

    [Fact]
    public void The_reference_lists_the_components_and_fields_the_demo_templates_use()
    {
        var reference = TemplateReference.Render();
        foreach (var (component, field) in new[] { ("Image", "color"), ("Text", "fontSize"), ("LanguageSingle", "lauageKey"), ("RectTransform", "anchoredPosition"),
            ("CanvasScaler", "referenceResolution"), ("TextPlus", "m_LocalizationTextHandler") })
        {
            // A missing heading gives -1 + 1 = 0, so the section becomes the introduction, which
            // has no such row, and the assertion fails.
            var section = reference[(reference.IndexOf($"\n## {component}\n", StringComparison.Ordinal) + 1)..];
            section = section[..(section.IndexOf("\n## ", 1, StringComparison.Ordinal) is var end and > 0 ? end : section.Length)];
            Assert.Contains($"| `{field}` |", section);
        }
    }
}
