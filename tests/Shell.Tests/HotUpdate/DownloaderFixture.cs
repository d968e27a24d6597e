/*
 * Supports download tests by joining a local HTTP server, a scene and a temporary folder. A test
 * puts bytes on the server with Serve, builds a task with Download, and hands it to a manager from
 * Started or Created. Notices passed to Receive are collected under a lock, and the Wait methods
 * poll them until a condition holds or time runs out.
 */
using System.Security.Cryptography;
using Framework.GameCore.HotfixLoad;
using LocalServer;
using scenelib;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// A loopback CDN serving files made up by the test, a world to host downloaders in, a folder to download into,
/// and a receiver that records every notice.
/// </summary>
internal sealed class DownloaderFixture : IDisposable
{
    private readonly List<ThreadNotiData> _notices = new();

    public DownloaderFixture()
    {
        Root = Directory.CreateTempSubdirectory("shell-download-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "cdn"));
        Server = LocalServerHost.Start(new LocalServerOptions { CdnRoot = Path.Combine(Root, "cdn") });
    }

    public string Root { get; }
    public LocalServerHost Server { get; }
    public SceneFixture Scene { get; } = new();
    public LogCapture Log { get; } = new();

    /// <summary>
    /// Returns a copy made under the lock, so a caller can go through it while Receive adds more.
    /// </summary>
    public ThreadNotiData[] Notices { get { lock (_notices) return _notices.ToArray(); } }

    public void Receive(ThreadNotiData data)
    {
        lock (_notices) _notices.Add(data);
    }

    /// <summary>Puts a file of <paramref name="size"/> pseudo-random bytes on the CDN; returns its bytes.</summary>
    public byte[] Serve(string name, int size)
    {
        var bytes = new byte[size];
        // The size is the seed, so content is repeatable, but two files of equal size hold the
        // same bytes. Use different sizes where files must differ.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(Root, "cdn", name), bytes);
        return bytes;
    }

    public string Url(string name) => Server.CdnUrl + name + "?v=1";

    public string Local(string name) => Path.Combine(Root, "local", name);

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public ThreadLoadManager Started()
    {
        var manager = Created();
        // Runs one scene frame after adding the component; Created returns before any frame has
        // run.
        Scene.Frame();
        return manager;
    }

    public ThreadLoadManager Created() => new SceneObject("Downloader").AddComponent<ThreadLoadManager>();

    public ThreadLoadTask Download(string name) => new(TaskType.Download, Url(name), Local(name));

    /// <summary>Waits (bounded) until the notices satisfy <paramref name="done"/>.</summary>
    public ThreadNotiData[] WaitFor(Func<ThreadNotiData[], bool> done, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done(Notices))
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("notices so far: " + string.Join(", ", Notices.Select(n => n.evName)));
            Thread.Sleep(5);
        }
        // Takes a new snapshot, which may hold more notices than the one that satisfied the
        // condition.
        return Notices;
    }

    public ThreadNotiData[] WaitForEnds(int count) =>
        WaitFor(n => n.Count(x => x.evName is ThreadNotiData.Complete or ThreadNotiData.Failed) >= count);

    public void Dispose()
    {
        // Scene objects go first, while the server and folder still exist, and the folder goes
        // last. ToArray is needed because destroying a root changes the collection being walked.
        foreach (var root in Scene.World.Roots.ToArray()) scenelib.Object.DestroyImmediate(root);
        Server.Dispose();
        Log.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
