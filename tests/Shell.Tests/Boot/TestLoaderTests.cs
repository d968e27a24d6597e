/*
 * Checks the Lua chunk that TestLoader.LoginChunk builds from the boot settings: its exact text,
 * its behaviour when run against stub services, and its refusal of bad function names.
 */
using Shell.Tests.Binding;
using Shell.Tests.Core;

namespace Shell.Tests.Boot;

[Collection(ProcessStateCollection.Name)]
public sealed class TestLoaderTests
{
    [Fact]
    public void The_login_chunk_hands_the_service_loader_a_function_that_initialises_the_service_then_calls_the_named_one() =>
        Assert.Equal("ServiceLoader.Init(function() Service.Init(\"http://index\", \"1.0.0\", \"1.0.0\", \"http://dev:8080\");\nDemo.Start()\n end)",
            TestLoader.LoginChunk("http://index", "http://dev:8080", "Demo.Start"));

    [Theory]
    [InlineData("a\"); os.exit(1) --")]
    [InlineData("line\nbreak\\ and ]] end")]
    [InlineData("中文\t\u0001")]
    public void Setting_texts_reach_the_scripts_exactly_and_run_nothing(string indexServer)
    {
        using var t = new BoundState();
        // The stub ServiceLoader calls the function it is given at once, so the results are in
        // `calls` as soon as the chunk has run.
        t.Run("""
            calls = {}
            Service = { Init = function(...) calls.init = {...} end }
            ServiceLoader = { Init = function(f) f() end }
            Demo = { Start = function() calls.started = true end }
            """);
        t.Run(TestLoader.LoginChunk(indexServer, "http://dev:8080", "Demo.Start"));
        Assert.Equal(indexServer, t.Eval("return calls.init[1]"));
        // The dev server is the fourth argument of Service.Init, after the index server and two
        // version texts.
        Assert.Equal("http://dev:8080", t.Eval("return calls.init[4]"));
        Assert.Equal(true, t.Eval("return calls.started"));
    }

    /// <summary>
    /// The function name goes into the chunk as code, not as a quoted string, so it cannot be
    /// escaped and has to be a dotted name; empty text and a leading digit are refused too.
    /// </summary>
    [Theory]
    [InlineData("Start() os.exit")]
    [InlineData("a.b(")]
    [InlineData("")]
    [InlineData("1start")]
    public void A_function_setting_that_is_no_dotted_name_is_refused(string function) =>
        Assert.Throws<ArgumentException>(() => TestLoader.LoginChunk("http://index", "", function));
}
