/*
 * Starts a local server over a CDN folder and keeps it running until Ctrl+C. Options are applied
 * from left to right onto two version replies, which go to the host together with the folder and
 * port. An unknown option, a refused scenario or a missing --cdn ends the program with 2 before
 * the server starts.
 */
using System.Globalization;
using LocalServer;

// devserver --cdn <dir> [--port <n>] [--reply <scenario> [--app-version <text>]] [--version <text>|--no-version] [--maintenance] [--is-test] [--game-link <url>]
string? cdn = null;
int port = 0;
var version = new VersionReply();
// Only --reply replaces this one; the single version options change just the other reply.
var testVersion = new VersionReply { IsTest = true };
string appVersion = "1.0.0";
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--cdn": cdn = Next(); break;
        case "--port": port = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--version": version = version with { Version = Next() }; break;
        case "--no-version": version = version with { Version = null }; break;
        case "--maintenance": version = version with { Maintenance = true }; break;
        case "--is-test": version = version with { IsTest = true }; break;
        case "--game-link": version = version with { GameLink = Next() }; break;
        case "--app-version": appVersion = Next(); break;
        case "--reply":
            // Replaces both replies whole, so version options given earlier are lost and later
            // ones adjust the scenario's reply.
            try { (version, testVersion) = VersionScenario.For(Next(), appVersion); }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}
if (cdn == null)
{
    Console.Error.WriteLine("usage: devserver --cdn <dir> [--port <n>] [--reply " + string.Join("|", VersionScenario.Names) + " [--app-version <text>]] [--version <text>|--no-version] [--maintenance] [--is-test] [--game-link <url>]");
    return 2;
}

await using var host = LocalServerHost.Start(new LocalServerOptions { CdnRoot = cdn, Port = port, Version = version, TestVersion = testVersion, Log = Console.Error.WriteLine });
Console.WriteLine($"CDN root      {host.CdnUrl}");
Console.WriteLine($"version info  {host.VersionUrl}");
Console.WriteLine($"under review  {host.TestVersionUrl}");
Console.WriteLine("Ctrl+C stops the server.");
var stop = new TaskCompletionSource();
// Cancelling the event keeps the process alive, so the await below completes and the host is
// disposed. TrySetResult tolerates a second Ctrl+C, where SetResult would throw.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
await stop.Task;
return 0;
