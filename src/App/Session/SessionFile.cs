/*
 * Turns a session file into an ordered list of steps, and reports a bad line before any step is
 * played. Read passes each trimmed line that is neither blank nor a comment to Parse, which splits
 * off the verb, converts number arguments through Numbers and picks the step record. Parse and
 * Numbers throw FormatException for bad text; Read rewraps it as ConfigurationException, adding
 * the setting's source, the path and the line.
 */
using System.Globalization;
using System.Numerics;
using App.Configuration;

namespace App.Session;

/// <summary>
/// Reads a session file: one step a line, "#" starts a comment. Steps: "wait TEXT", "timeout SECONDS" (for the waits
/// after it), "frames N", "click X Y", "drag X1 Y1 X2 Y2 [FRAMES]" and "screenshot PATH" (relative paths are taken
/// from the session file's folder).
/// </summary>
public static class SessionFile
{
    /// <summary>
    /// With 20, InputSession presses on one frame, moves on the next 20 and releases on one more,
    /// 22 frames in all.
    /// </summary>
    public const int DefaultDragFrames = 20;

    public static IReadOnlyList<SessionStep> Read(string path, string source)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigurationException($"{source}: cannot read \"{path}\" ({e.Message})");
        }
        // Made absolute first, so that even a bare file name yields a folder for relative
        // screenshot paths.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var steps = new List<SessionStep>();
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Trim();
            // Only a leading "#" makes a comment: "wait item #3" keeps its "#3".
            if (text.Length == 0 || text[0] == '#') continue;
            try { steps.Add(Parse(i + 1, text, folder)); }
            catch (FormatException e) { throw new ConfigurationException($"{source}: \"{path}\" line {i + 1}: {e.Message}"); }
        }
        return steps;
    }

    private static SessionStep Parse(int line, string text, string folder)
    {
        var space = text.IndexOf(' ');
        var verb = space < 0 ? text : text[..space];
        var rest = space < 0 ? "" : text[(space + 1)..].Trim();
        // Converted for these verbs only, since the rest of a "wait" or "screenshot" line is free
        // text.
        var numbers = verb is "timeout" or "frames" or "click" or "drag" ? Numbers(rest) : [];
        // Arm order matters: "frames 0" fails its guard and falls to the usage arm, while an
        // unknown verb reaches the last one.
        return (verb, numbers.Length) switch
        {
            ("wait", _) when rest.Length > 0 => new SessionStep.Wait(line, rest),
            ("timeout", 1) when numbers[0] >= 1 => new SessionStep.Timeout(line, numbers[0]),
            ("frames", 1) when numbers[0] >= 1 => new SessionStep.Frames(line, numbers[0]),
            ("click", 2) => new SessionStep.Click(line, new Vector2(numbers[0], numbers[1])),
            ("drag", 4 or 5) when numbers.Length == 4 || numbers[4] >= 1 => new SessionStep.Drag(line,
                new Vector2(numbers[0], numbers[1]), new Vector2(numbers[2], numbers[3]), numbers.Length == 5 ? numbers[4] : DefaultDragFrames),
            ("screenshot", _) when rest.Length > 0 => new SessionStep.Screenshot(line, Path.Combine(folder, rest)),
            ("wait" or "timeout" or "frames" or "click" or "drag" or "screenshot", _) => throw new FormatException($"\"{text}\" does not fit \"{Usage(verb)}\""),
            _ => throw new FormatException($"\"{verb}\" is no step (wait, timeout, frames, click, drag, screenshot)"),
        };
    }

    private static string Usage(string verb) => verb switch
    {
        "wait" => "wait TEXT",
        "timeout" => "timeout SECONDS (from 1)",
        "frames" => "frames N (N from 1)",
        "click" => "click X Y",
        "drag" => "drag X1 Y1 X2 Y2 [FRAMES]",
        _ => "screenshot PATH",
    };

    /// <summary>
    /// Empty text gives an empty array. A sign is accepted, but "1.5" or a value beyond the int
    /// range throws.
    /// </summary>
    private static int[] Numbers(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var numbers = new int[words.Length];
        for (int i = 0; i < words.Length; i++)
            if (!int.TryParse(words[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
                throw new FormatException($"\"{words[i]}\" is not a whole number");
        return numbers;
    }
}
