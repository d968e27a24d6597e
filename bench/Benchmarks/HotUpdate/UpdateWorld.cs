using System.Diagnostics;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.GameCore.Utils;
using Framework.Resources.Events;
using scenelib;
using ScriptHost;
using Shell.Tests.HotUpdate;
using Object = scenelib.Object;

namespace Benchmarks.HotUpdate;

/// <summary>
/// Game 0's whole update on temporary roots, served by nginx: a published version of made-up files, a data root
/// with the extraction already done, and a headless frame loop that runs the preload as fast as the machine allows
/// while it times every frame.
/// </summary>
internal sealed class UpdateWorld : IDisposable
{
    public const string AppName = "com.bench.update";
    public const string Version = "1.0.0";

    private readonly EngineLoop _loop;

    public UpdateWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "update-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Cdn);
        Application.PersistentDataPath = Path.Combine(Root, "data");
        Application.PackagedDataPath = Path.Combine(Root, "app");
        PreferenceStore.Use(new PreferenceFile(Path.Combine(Root, "prefs.json")));
        LuaGlobal.appName = AppName;
        _loop = new EngineLoop(World.Reset(), new FakeClock(1.0 / 60));
        File.WriteAllText(Path.Combine(Cdn, "res_version.txt"), Version);
        Origin = NginxOrigin.Start(Cdn);
    }

    public string Root { get; }
    public string Cdn => Path.Combine(Root, "cdn");
    public NginxOrigin Origin { get; }
    public string CdnFolder => Path.Combine(Cdn, Version, "0", "Android0");
    public static string LocalFolder => Path.Combine(LuaGlobal.DataPath, "0");

    /// <summary>The longest frame of the last <see cref="RunUpdate"/>.</summary>
    public TimeSpan LongestFrame { get; private set; }

    /// <summary>The most the process's resident memory grew during the last <see cref="RunUpdate"/>.</summary>
    public long PeakGrowth { get; private set; }

    /// <summary>Publishes <paramref name="count"/> files of <paramref name="size"/> random bytes under "data/" with the manifest and the list.</summary>
    public IReadOnlyList<string> Publish(int count, int size)
    {
        Directory.CreateDirectory(Path.Combine(CdnFolder, "data"));
        new GameFolder(CdnFolder, 0).Manifest();
        var random = new Random(count ^ size);
        var bytes = new byte[size];
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            random.NextBytes(bytes);
            var name = $"data/f{i:00000}.bytes";
            File.WriteAllBytes(Path.Combine(CdnFolder, name), bytes);
            names.Add(name);
        }
        var list = new StringBuilder();
        foreach (var name in names.Append("Android0").Order(StringComparer.Ordinal))
        {
            var path = Path.Combine(CdnFolder, name);
            using var file = File.OpenRead(path);
            var md5 = Convert.ToHexStringLower(MD5.HashData(file));
            file.Position = 0;
            var crc = new Crc32();
            crc.Append(file);
            list.Append($"{name}|{md5}|{crc.GetCurrentHashAsUInt32()}|{file.Length}\n");
        }
        File.WriteAllText(Path.Combine(CdnFolder, "files.txt"), list.ToString());
        return names;
    }

    /// <summary>The data root as a finished extraction leaves it, so no extraction runs.</summary>
    public void MarkExtracted()
    {
        Directory.CreateDirectory(Path.Combine(LocalFolder, "lua"));
        File.WriteAllText(Path.Combine(LocalFolder, "files.txt"), "");
        File.WriteAllText(Path.Combine(LuaGlobal.DataPath, PreloadLuaResource.ExtractionMarker), Application.Version);
        GameCookie.SetKeyAsString(PreloadLuaResource.AppVersionKey, Application.Version, true);
    }

    /// <summary>The local copy of every published file, as a finished update leaves it.</summary>
    public void CopyPublishedToLocal()
    {
        foreach (var file in Directory.EnumerateFiles(CdnFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(LocalFolder, Path.GetRelativePath(CdnFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    /// <summary>Runs a preload of game 0 to its end (frames back to back), timing each frame.</summary>
    public void RunUpdate()
    {
        GameResourceManager.Dispose();
        Preload.resouceVersion = "";
        PreloadManager.Init(AppName, Origin.CdnUrl, null, null, null, "");
        var preload = PreloadManager.AddPreload(0, "", null);
        bool done = false;
        preload.AddEventListener(ResourceEvent.COMPLETE, _ => done = true);
        preload.AddEventListener(ResourceEvent.IO_ERROR, e => throw new InvalidOperationException("the update failed: " + e.Data));
        var process = Process.GetCurrentProcess();
        process.Refresh();
        long start = process.WorkingSet64, peak = start;
        long longest = 0;
        int frames = 0;
        while (!done)
        {
            if (++frames > 10_000_000) throw new InvalidOperationException("the update did not finish");
            long before = Stopwatch.GetTimestamp();
            _loop.RunFrame();
            longest = Math.Max(longest, Stopwatch.GetTimestamp() - before);
            if (frames % 256 == 0)
            {
                process.Refresh();
                peak = Math.Max(peak, process.WorkingSet64);
            }
        }
        LongestFrame = Stopwatch.GetElapsedTime(0, longest);
        PeakGrowth = peak - start;
        PreloadManager.DisposePreload();
    }

    /// <summary>A curl configuration fetching every published file over one connection into <paramref name="folder"/>.</summary>
    public string CurlConfig(IEnumerable<string> names, string folder)
    {
        var config = Path.Combine(Root, "curl.conf");
        File.WriteAllLines(config, names.SelectMany(n => new[] { $"url = \"{Origin.CdnUrl}{Version}/0/Android0/{n}?v=1\"", $"output = \"{Path.Combine(folder, n)}\"" }));
        return config;
    }

    public static void RunCurl(string config)
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "--create-dirs", "-K", config]))!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
    }

    public void Dispose()
    {
        PreloadManager.DisposePreload();
        GameResourceManager.Dispose();
        foreach (var root in World.Current.Roots.ToArray()) Object.DestroyImmediate(root);
        AssetBundle.UnloadAllAssetBundles(true);
        Origin.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
