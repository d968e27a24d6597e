using System.Diagnostics;
using System.Text;

namespace App.Tests.Docs;

/// <summary>
/// Follows the code blocks of a document section as a reader would, top to bottom, in a scratch folder that stands for
/// the repository: its scripts/ and content/ are links to the real ones, a block under "File `path`:" is written to
/// that path, and every sh block runs in bash there (failing on the first failed command). "./run.sh" is a stand-in
/// that runs the built app headless with a session in place of the person at the window.
/// </summary>
internal sealed class DocumentWalk : IDisposable
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromMinutes(4);
    private static readonly string[] Linked = ["scripts", "content"];

    private readonly StringBuilder _output = new();

    public DocumentWalk(string session)
    {
        Folder = Directory.CreateTempSubdirectory("document-walk-").FullName;
        // Open to others as a checkout is: an nginx started as root serves it from an unprivileged worker.
        File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        foreach (var linked in Linked)
            Directory.CreateSymbolicLink(Path.Combine(Folder, linked), Path.Combine(Repository.Root, linked));
        File.WriteAllText(SessionPath, session);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var app = typeof(ShellApp).Assembly.Location;
        File.WriteAllText(Path.Combine(Folder, "run.sh"),
            $"#!/usr/bin/env bash\nexec \"{dotnet}\" \"{app}\" \"$@\" --headless --session \"{SessionPath}\"\n");
        File.SetUnixFileMode(Path.Combine(Folder, "run.sh"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The scratch folder the commands run in.</summary>
    public string Folder { get; }

    /// <summary>Everything the commands wrote, in order.</summary>
    public string Output => _output.ToString();

    private string SessionPath => Path.Combine(Folder, "walk.session");

    /// <summary>Writes the section's files and runs its commands; <paramref name="edit"/> changes each block's text first.</summary>
    public void Follow(string document, string heading, Func<string, string>? edit = null)
    {
        foreach (var block in DocumentSection.Blocks(Repository.Document(document), heading))
        {
            var text = edit == null ? block.Text : edit(block.Text);
            if (block.File != null)
            {
                var path = Path.Combine(Folder, block.File);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
            }
            else if (block.Language == "sh") Run(text);
        }
    }

    private void Run(string commands)
    {
        var start = new ProcessStartInfo("bash", ["-euo", "pipefail", "-c", commands])
        {
            WorkingDirectory = Folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        Append("$ " + commands.TrimEnd().Replace("\n", "\n$ "));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(CommandLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the commands did not end within {CommandLimit.TotalMinutes} minutes:\n{Output}");
        }
        process.WaitForExit();
        if (process.ExitCode != 0) throw new Xunit.Sdk.XunitException($"the commands failed with exit code {process.ExitCode}:\n{Output}");
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    public void Dispose()
    {
        // The links go first, on their own: nothing of the repository is ever deleted through them.
        foreach (var linked in Linked) File.Delete(Path.Combine(Folder, linked));
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
