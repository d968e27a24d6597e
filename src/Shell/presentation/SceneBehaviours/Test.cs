using scenelib;
using scenelib.UI;

/// <summary>A component the templates carry: it holds four images it never reads and writes an empty line to the log when it starts.</summary>
public sealed class Test : ScriptBehaviour
{
    public Image? star1;
    public Image? star2;
    public Image? star3;
    public Image? star4;

    protected override void Start() => Log.Info("");
}
