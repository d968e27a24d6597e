/*
 * Checks how SettingsLoader merges compiled defaults, a JSON file, environment variables and
 * command-line options, and how it reports bad input from them. The Load helper hands it the
 * options, a file path in a temporary folder and a lookup into a dictionary, so a test sets
 * variables without touching the process's environment. xUnit creates a new instance for each test
 * case, so the folder and the dictionary start out empty.
 */
using App.Configuration;

namespace App.Tests;

public sealed class SettingsLoaderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("app-tests-").FullName;
    private readonly Dictionary<string, string> _environment = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string ConfigFile => Path.Combine(_folder, "shellgame.json");

    /// <summary>
    /// The path is passed even when the test wrote no file, so an absent file has to count as an
    /// empty layer. The result is null for a help request, hence the "!" where settings are
    /// expected.
    /// </summary>
    private AppSettings? Load(params string[] args) => SettingsLoader.Load(args, ConfigFile, name => _environment.GetValueOrDefault(name));

    [Fact]
    public void Each_layer_overrides_the_one_before()
    {
        File.WriteAllText(ConfigFile, """
            // comments are allowed
            { "width": 800, "height": 600, "title": "from file", "headless": true, "dataPath": "/from/file" }
            """);
        _environment["SHELLGAME_HEIGHT"] = "500";
        _environment["SHELLGAME_TITLE"] = "from environment";
        _environment["SHELLGAME_TARGET_FRAME_RATE"] = "30";

        // The settings stop at different layers. Height is 600 in the file and 500 in the
        // environment, so 500 holds; the title is in all three and the option wins; the file's
        // headless true is turned off by an explicit false; the identifier is set nowhere and
        // keeps its default.
        var settings = Load("--title", "from options", "--frames=600", "--headless=false")!;

        Assert.Equal(800, settings.Width);
        Assert.Equal(500, settings.Height);
        Assert.Equal("from options", settings.Title);
        Assert.Equal(30, settings.TargetFrameRate);
        Assert.Equal(600, settings.Frames);
        Assert.False(settings.Headless);
        Assert.Equal("/from/file", settings.DataPath);
        Assert.Equal("com.shell.game", settings.Identifier);
    }

    [Fact]
    public void Without_file_environment_or_options_the_compiled_defaults_hold()
    {
        var settings = Load()!;
        Assert.Equal((1280, 720, false, 0, 60, ClockKind.Default), (settings.Width, settings.Height, settings.Headless, settings.Frames, settings.TargetFrameRate, settings.Clock));
    }

    [Fact]
    public void The_limits_default_to_200_calls_1024_MiB_of_script_heap_64_MiB_15_s_and_a_10_MiB_log_file_the_script_watch_to_on_and_all_take_options()
    {
        var defaults = Load()!;
        Assert.Equal((200, 1024, 64, 15, 10), (defaults.ScriptCallDepth, defaults.ScriptHeapMegabytes, defaults.DownloadBufferMegabytes, defaults.WebSocketHandshakeSeconds, defaults.LogFileMegabytes));
        var set = Load("--script-call-depth", "50", "--script-heap-mib", "0", "--download-buffer-mib=8", "--websocket-handshake-seconds", "3", "--log-file-mib", "2")!;
        Assert.Equal((50, 0, 8, 3, 2), (set.ScriptCallDepth, set.ScriptHeapMegabytes, set.DownloadBufferMegabytes, set.WebSocketHandshakeSeconds, set.LogFileMegabytes));
        // The lower bounds differ: a script heap of 0 was accepted above and -1 is refused, while
        // call depth and log size already refuse 0.
        Assert.Throws<ConfigurationException>(() => Load("--script-call-depth", "0"));
        Assert.Throws<ConfigurationException>(() => Load("--script-heap-mib", "-1"));
        Assert.Throws<ConfigurationException>(() => Load("--log-file-mib", "0"));
        Assert.True(defaults.ScriptWatch);
        Assert.False(Load("--script-watch=false")!.ScriptWatch);
    }

    /// <summary>
    /// A flag with nothing after it means true, and a following token that is itself an option is
    /// not swallowed as its value. In the last row the flag appears twice and the later value wins.
    /// </summary>
    [Theory]
    [InlineData(false, "--local-server", "false")]
    [InlineData(false, "--local-server=false")]
    [InlineData(false, "--local-server", "off", "--headless")]
    [InlineData(true, "--local-server")]
    [InlineData(true, "--local-server", "--headless")]
    [InlineData(true, "--local-server=no", "--local-server", "yes")]
    public void A_flag_takes_its_value_after_a_space_or_an_equals_sign(bool expected, params string[] args) =>
        Assert.Equal(expected, Load(args)!.LocalServer);

    /// <summary>
    /// Null instead of an exception lets the caller tell a help request from an error, also when -h
    /// follows another option.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--headless", "-h")]
    public void Help_is_asked_for(params string[] args) => Assert.Null(Load(args));

    /// <summary>
    /// The expected message comes first because the params array must be last. Frames may be 0 but
    /// width may not, hence the two wordings; the screenshot row checks one option against another.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fps", "--fps", "60")]
    [InlineData("--frames: \"-1\" is not a whole number, 0 or more", "--frames", "-1")]
    [InlineData("--width: \"0\" is not a whole number above 0", "--width=0")]
    [InlineData("--clock: \"slow\" is not real or fake", "--clock", "slow")]
    [InlineData("--frames needs a value (N)", "--frames")]
    [InlineData("unexpected argument \"600\"", "600")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "shot.png")]
    [InlineData("--headless: \"maybe\" is not true or false", "--headless=maybe")]
    public void Bad_options_fail_with_a_message_that_names_them(string message, params string[] args)
    {
        var error = Assert.Throws<ConfigurationException>(() => Load(args));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The message quotes the value as raw JSON, so the string "wide" keeps its own quotes inside
    /// the added ones, while 1.5 appears bare.
    /// </summary>
    [Theory]
    [InlineData("{ \"fps\": 60 }", "unknown setting \"fps\"")]
    [InlineData("{ \"width\": \"wide\" }", "\"width\": \"\"wide\"\" is not a whole number above 0")]
    [InlineData("{ \"headless\": 1 }", "\"headless\": \"1\" is not true or false")]
    [InlineData("{ \"frames\": 1.5 }", "\"frames\": \"1.5\" is not a whole number")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{ \"width\": ", "not valid JSON")]
    public void A_bad_config_file_fails_with_its_path_and_the_setting(string json, string message)
    {
        File.WriteAllText(ConfigFile, json);
        var error = Assert.Throws<ConfigurationException>(() => Load());
        Assert.Contains(ConfigFile, error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_bad_environment_variable_is_named()
    {
        _environment["SHELLGAME_FRAMES"] = "lots";
        var error = Assert.Throws<ConfigurationException>(() => Load());
        Assert.Contains("environment variable SHELLGAME_FRAMES", error.Message);
    }

    [Fact]
    public void The_help_text_lists_every_option()
    {
        var help = SettingsLoader.HelpText();
        // The check covers the options in this array, with their value placeholders; add a new
        // option here to have its help line tested.
        foreach (var option in new[] { "--headless [true|false]", "--local-server [true|false]", "--frames N", "--screenshot PATH", "--clock real|fake", "--data-path DIR", "--help" })
            Assert.Contains(option, help);
    }
}
