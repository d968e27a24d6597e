using App.Configuration;
using Platform;
using scenelib;

namespace App;

/// <summary>
/// Gives a data root without a provider file a copy of a sample, so the desktop store and sign-ins have something to
/// offer on a first run. A provider file that is there already is never touched.
/// </summary>
internal static class SampleProviderFile
{
    public const string FileName = "desktop-providers.sample.json";

    /// <summary>Copies <paramref name="sample"/> to <paramref name="target"/> unless that exists; <paramref name="source"/> names the setting in errors.</summary>
    public static void PlaceIfMissing(string sample, string target, string source)
    {
        if (File.Exists(target)) return;
        try { File.Copy(sample, target, overwrite: false); }
        catch (IOException) when (File.Exists(target)) { return; } // another run placed one meanwhile
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigurationException($"{source}: cannot copy \"{sample}\" to \"{target}\" ({e.Message})");
        }
        Log.Info($"No {DesktopProviderFile.FileName} in the data root: placed a copy of {sample} there (edit it to change the products and accounts)");
    }
}
