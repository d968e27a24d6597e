/*
 * Fails when the committed reference differs from freshly generated text; the comparison is
 * ordinal, so even a changed line ending or trailing space counts.
 */
using ScriptApiDoc;

namespace Tools.Tests.ScriptApi;

public sealed class ScriptApiReferenceTests
{
    [Fact]
    public void The_committed_reference_is_what_the_live_binding_generates()
    {
        var committed = File.ReadAllText(Path.Combine(RepoPaths.Root, ScriptApiReference.RelativePath));
        Assert.True(committed == ScriptApiReference.Generate(),
            $"{ScriptApiReference.RelativePath} is out of date with the binding: run {ScriptApiReference.Command} and commit the result");
    }
}
