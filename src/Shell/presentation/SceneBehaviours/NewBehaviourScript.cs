using System.Globalization;
using scenelib;

/// <summary>Shows the frame rate in red at the top middle of the screen, measured over at least a hundredth of a second of real time.</summary>
public sealed class NewBehaviourScript : ScriptBehaviour, IGuiDrawer
{
    private static readonly GuiStyle LabelStyle = new() { FontSize = 40, TextColor = Color.Red, Background = null, Alignment = TextAnchor.UpperLeft };

    public float m_LastUpdateShowTime;
    public float m_UpdateShowDeltaTime = 0.01f;
    public int m_FrameUpdate;
    public float m_FPS;

    /// <summary>What the label shows: one decimal, the same in every culture.</summary>
    public string Label => "FPS: " + m_FPS.ToString("F1", CultureInfo.InvariantCulture);

    protected override void Awake() => Application.TargetFrameRate = 60;

    protected override void Start() => m_LastUpdateShowTime = Time.RealtimeSinceStartup;

    protected override void OnEnable() => Gui.AddDrawer(this);

    protected override void OnDisable() => Gui.RemoveDrawer(this);

    protected override void Update()
    {
        m_FrameUpdate++;
        float now = Time.RealtimeSinceStartup;
        float elapsed = now - m_LastUpdateShowTime;
        if (elapsed < m_UpdateShowDeltaTime) return;
        m_FPS = m_FrameUpdate / elapsed;
        m_FrameUpdate = 0;
        m_LastUpdateShowTime = now;
    }

    public void OnGui() => Gui.Label(new Rect(Screen.Width / 2, 50, 300, 300), Label, LabelStyle);
}
