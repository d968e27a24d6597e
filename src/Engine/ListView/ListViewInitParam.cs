namespace Stagecraft.ListView;

/// <summary>Settings handed to <see cref="ListView.InitListView"/>; a new record holds the defaults.</summary>
public sealed class ListViewInitParam
{
    /// <summary>Seconds the snap takes to close most of the distance (smooth damping time).</summary>
    public float SmoothDumpRate { get; set; } = 0.3f;

    /// <summary>Snapping starts once the scroll speed (units per second) falls below this.</summary>
    public float SnapVecThreshold { get; set; } = 145f;

    /// <summary>Distance in units at which a snap counts as arrived.</summary>
    public float SnapFinishThreshold { get; set; } = 0.1f;

    /// <summary>Size along the scroll axis assumed for items that have not been made yet.</summary>
    public float ItemDefaultSize { get; set; } = 20f;
}
