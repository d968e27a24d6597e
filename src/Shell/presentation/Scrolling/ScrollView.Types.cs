using scenelib.Events;

namespace scenelib.UI;

public partial class ScrollView
{
    /// <summary>The scroll axis.</summary>
    public enum MotionType
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>When the view comes to rest on its own it snaps to the nearest line once slower than the threshold, taking this long.</summary>
    public struct AttachSnap
    {
        public AttachSnap(float velocityThreshold, float duration)
        {
            VelocityThreshold = velocityThreshold;
            Duration = duration;
        }

        public float VelocityThreshold;
        public float Duration;
    }

    /// <summary>Raised with (data index, item object) after an item object was placed or given a new index.</summary>
    public class ScrollRenderEvent : EngineEvent<int, Transform>
    {
    }

    private struct AutoScrollState
    {
        public bool Enable;
        public float Duration;
        public float StartTime;
        public System.Numerics.Vector2 EndScrollPosition;
    }
}
