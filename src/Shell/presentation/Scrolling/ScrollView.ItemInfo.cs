namespace scenelib.UI;

public partial class ScrollView
{
    /// <summary>One item object of the list: which index it shows and whether it is in this frame's window.</summary>
    public sealed class ItemInfo
    {
        public const int NoIndex = int.MaxValue;

        public ItemInfo(RectTransform transform)
        {
            this.transform = transform;
            transform.AnchorMin = new(0, 1);
            transform.AnchorMax = new(0, 1);
            transform.Pivot = new(0.5f, 0.5f);
            transform.SceneObject.SetActive(false);
        }

        public readonly RectTransform transform;
        /// <summary>The index without wrapping: a looping list goes on past its ends.</summary>
        public int virtualIndex = NoIndex;
        /// <summary>The data index shown.</summary>
        public int actualIndex = NoIndex;
        public bool active;
        public bool renderable;

        /// <summary>Shows <paramref name="index"/>, wrapped into the data, and has the view's script function fill it.</summary>
        public void UpdateIndex(int index, int length, ScrollView view)
        {
            virtualIndex = index;
            if (length == 0)
            {
                actualIndex = 0;
                return;
            }
            actualIndex = GetLoopPosition(index, length);
            view.FillItem(this);
        }
    }
}
