using System.Runtime.CompilerServices;
using scenelib;

namespace Bundler;

/// <summary>
/// Reads what was built back through the engine, the way the app will: every bundle opened and every asset decoded,
/// every packaged resource loaded, and every template checked as an instantiation would place it (component types,
/// fields, values, and the objects, assets, sprites, bundles and packaged resources it refers to). Bad content fails
/// the build, not the game. Templates resolve packaged resources under the staged packaged tree.
/// </summary>
public static class ContentVerifier
{
    // The shell's panel and text components join the engine's template registry when the shell's module loads.
    static ContentVerifier() => RuntimeHelpers.RunModuleConstructor(typeof(Framework.GameCore.HotfixLoad.UpdateAlert).Module.ModuleHandle);

    /// <summary>
    /// Decodes each of a game's bundles on its own, then, when the game has templates, opens all of them at once
    /// (templates may refer to each other's assets; an open bundle decodes only what is asked of it) to check them.
    /// </summary>
    public static void VerifyGame(IReadOnlyList<(BuiltFile File, BundlePlan? Plan)> bundles, string where, string packagedRoot, ContentProblems problems) =>
        WithEngine(packagedRoot, log =>
        {
            foreach (var (file, plan) in bundles)
            {
                var source = plan == null ? $"{where} manifest" : Folder(plan);
                var bundle = Collect(log, source, problems, () => AssetBundle.LoadFromMemory(file.Bytes));
                if (bundle == null) continue;
                foreach (var name in bundle.GetAllAssetNames())
                    Collect(log, SourceOf(plan, name) ?? source, problems, () => bundle.LoadAssetWithSubAssets(name, typeof(scenelib.Object)));
                bundle.Unload(true);
            }
            if (!bundles.Any(b => b.Plan?.Assets.Any(a => a.Kind == AssetKind.Template) == true)) return;
            var opened = new List<(AssetBundle Bundle, BundlePlan Plan)>();
            try
            {
                foreach (var (file, plan) in bundles)
                    if (plan != null && AssetBundle.LoadFromMemory(file.Bytes) is { } bundle) opened.Add((bundle, plan));
                foreach (var (bundle, plan) in opened)
                    foreach (var asset in plan.Assets.Where(a => a.Kind == AssetKind.Template))
                        if (bundle.LoadAsset<SceneTemplate>(asset.Name) is { } template)
                            CheckTemplate(template, asset.Source, log, problems);
            }
            finally
            {
                foreach (var (bundle, _) in opened) bundle.Unload(true);
            }
        });

    /// <summary>Loads every file of the staged packaged tree that the app loads as a resource, and checks its templates.</summary>
    public static void VerifyPackaged(string packagedRoot, IReadOnlyList<(string Relative, string Source)> files, ContentProblems problems) =>
        WithEngine(packagedRoot, log =>
        {
            foreach (var (relative, source) in files)
            {
                if (AssetFileNames.Classify(Path.GetFileName(relative)) is not { } kind || kind.Kind == AssetKind.Text) continue;
                var folder = Path.GetDirectoryName(relative)?.Replace('\\', '/') ?? "";
                var path = folder.Length == 0 ? kind.AssetName : folder + "/" + kind.AssetName;
                var loaded = Collect(log, source, problems, () => PackagedResources.LoadAll(path, typeof(scenelib.Object)));
                foreach (var template in loaded.OfType<SceneTemplate>()) CheckTemplate(template, source, log, problems);
            }
        });

    private static void CheckTemplate(SceneTemplate template, string source, MemoryLogSink log, ContentProblems problems)
    {
        foreach (var problem in Collect(log, source, problems, template.Check)) problems.Add(source, problem);
    }

    /// <summary>Runs <paramref name="read"/>; each error it logs, or its null result, is a problem of <paramref name="source"/>.</summary>
    private static T Collect<T>(MemoryLogSink log, string source, ContentProblems problems, Func<T> read)
    {
        log.Clear();
        var result = read();
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        if (result == null && errors.Count == 0) errors.Add("nothing came of it");
        foreach (var error in errors) problems.Add(source, "the engine cannot read it: " + error);
        return result;
    }

    private static void WithEngine(string packagedRoot, Action<MemoryLogSink> verify)
    {
        var log = new MemoryLogSink();
        var previousRoot = Application.PackagedDataPath;
        Log.AddSink(log);
        Application.PackagedDataPath = packagedRoot;
        try
        {
            verify(log);
        }
        finally
        {
            Log.RemoveSink(log);
            Application.PackagedDataPath = previousRoot;
            PackagedResources.Reset();
        }
    }

    private static string Folder(BundlePlan plan) => plan.Assets.Count > 0 ? Path.GetDirectoryName(plan.Assets[0].Source)! : plan.Name;

    private static string? SourceOf(BundlePlan? plan, string assetName) => plan?.Assets.FirstOrDefault(a => a.Name == assetName)?.Source;
}
