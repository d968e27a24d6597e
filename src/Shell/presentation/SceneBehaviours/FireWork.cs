using System.Collections;
using scenelib;

/// <summary>
/// A firework show: every 2.7 seconds all its objects are hidden and shown again one after another, 0.4 seconds
/// apart, at random places, in an order rotated by a random offset.
/// </summary>
public sealed class FireWork : ScriptBehaviour
{
    private const float Period = 2.7f;
    private const float Stagger = 0.4f;

    public List<SceneObject> fire = new();
    public int random;

    protected override void Start() => StartRoutine(Repeat());

    public void ResetFireWork()
    {
        random = GlobalRandom.Range(0, 5);
        for (int i = 0; i < fire.Count; i++)
        {
            fire[i].SetActive(false);
            StartRoutine(ShowLater(i));
        }
    }

    private IEnumerator Repeat()
    {
        while (true)
        {
            ResetFireWork();
            yield return new WaitForSeconds(Period);
        }
    }

    private IEnumerator ShowLater(int i)
    {
        yield return new WaitForSeconds(i * Stagger);
        if (fire.Count == 0) yield break;
        var shown = fire[(i + random) % fire.Count];
        if (shown == null) yield break;
        shown.Transform.LocalPosition = new(GlobalRandom.Range(-300, 300), GlobalRandom.Range(-200, 500), 0);
        shown.SetActive(true);
    }
}
