using scenelib;

namespace Bundler;

/// <summary>Reads a written bundle back through the engine and decodes every asset, so bad content fails the build, not the game.</summary>
public static class BundleVerifier
{
    public static void Verify(BuiltFile file)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var bundle = AssetBundle.LoadFromMemory(file.Bytes);
            bool opened = bundle != null;
            if (bundle != null)
            {
                foreach (var name in bundle.GetAllAssetNames())
                    bundle.LoadAssetWithSubAssets(name, typeof(scenelib.Object));
                bundle.Unload(true);
            }
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
            if (!opened || errors.Length > 0)
                throw new ContentError($"{file.Name}: the engine cannot read it: {string.Join("; ", errors)}");
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
