using System.Diagnostics;
using System.Globalization;
using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// A point inside an update's commit where the process ends itself the way a kill would, so the kill test can reach
/// every step of the commit on purpose. Only the commit of a running update reads it, from the environment variable
/// <see cref="Variable"/>: a number n ends the process once n staged files are in place (0: right after the journal),
/// "list" once the new file list is written. Unset in every ordinary run.
/// </summary>
public sealed class CommitFault
{
    public const string Variable = "SHELLGAME_COMMIT_FAULT";

    private readonly int? _afterRenames;
    private readonly bool _afterList;
    private readonly Action _stop;

    public CommitFault(int? afterRenames, bool afterList, Action stop)
    {
        _afterRenames = afterRenames;
        _afterList = afterList;
        _stop = stop;
    }

    /// <summary>The fault the environment asks for, or null.</summary>
    public static CommitFault? FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value)) return null;
        if (value == "list") return new CommitFault(null, true, Kill);
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var renames)) return new CommitFault(renames, false, Kill);
        Log.Warning($"{Variable}=\"{value}\" is neither a number of renames nor \"list\"; ignored");
        return null;
    }

    public void AfterRenames(int done)
    {
        if (done == _afterRenames) _stop();
    }

    public void AfterList()
    {
        if (_afterList) _stop();
    }

    private static void Kill()
    {
        Console.Error.WriteLine($"{Variable}: ending the process inside the commit");
        Process.GetCurrentProcess().Kill();
    }
}
