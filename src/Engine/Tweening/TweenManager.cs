/*
 * Keeps the top-level tweens of a world and advances them whenever the driver calls Update.
 * Current finds or makes the manager of the current world, Add lists a tween and makes the driver
 * on first use, and Detach releases a tween that a sequence takes over. Killed and detached tweens
 * stay listed until the end of an Update, which packs the list in order.
 */
using System.Runtime.CompilerServices;
using scenelib;

namespace Stagecraft.Tweening;

/// <summary>The running top-level tweens of one world, advanced once per frame by a hidden driver behaviour.</summary>
internal sealed class TweenManager
{
    /// <summary>
    /// The keys are weak, so this table does not keep a world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, TweenManager> PerWorld = new();

    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private TweenDriver? _driver;

    private TweenManager(World world) => _world = world;

    public static TweenManager Current => PerWorld.GetValue(World.Current, static w => new TweenManager(w));

    public IReadOnlyList<Tween> Tweens => _tweens;

    public void Add(Tween tween)
    {
        EnsureDriver();
        tween.Manager = this;
        // A tween starts moving on the frame after the one that made it, whichever hook made it.
        tween.CreatedFrame = _world.Time.FrameCount;
        _tweens.Add(tween);
    }

    public void Detach(Tween tween)
    {
        // Only the owner is cleared; removing the entry here would shift the indexes under a
        // running Update.
        if (tween.Manager == this) tween.Manager = null;
    }

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        int frame = _world.Time.FrameCount;
        // Callbacks may add tweens during the pass; the count taken beforehand leaves those for a
        // later frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Manager != this || tween.IsKilled) continue;
            // Tested before IsPlaying, so a paused tween is also killed when its target is gone.
            if (tween.Target is scenelib.Object target && !target.IsAlive) { tween.KillInternal(); continue; }
            if (!tween.IsPlaying || tween.CreatedFrame == frame) continue;
            try { tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                Log.Exception(e, "Tween update; the tween is killed");
                tween.KillInternal();
                continue;
            }
            if (tween.IsComplete && tween.AutoKill) tween.KillInternal();
        }
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsKilled && tween.Manager == this) _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private void EnsureDriver()
    {
        if (_driver != null) return;
        var host = new SceneObject("[Tweens]");
        scenelib.Object.DontDestroyOnLoad(host);
        _driver = host.AddComponent<TweenDriver>();
        _driver.Manager = this;
    }
}
