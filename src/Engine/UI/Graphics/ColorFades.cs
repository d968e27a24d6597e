namespace scenelib.UI;

/// <summary>The graphics whose tint is fading; stepped once a frame before layout.</summary>
internal static class ColorFades
{
    private static readonly List<Graphic> Active = new();

    public static void Add(Graphic g)
    {
        if (!Active.Contains(g)) Active.Add(g);
    }

    public static void Remove(Graphic g) => Active.Remove(g);

    public static void Step()
    {
        for (int i = Active.Count - 1; i >= 0; i--)
            if (!Active[i].StepFade()) Active.RemoveAt(i);
    }
}
