namespace Framework.GameCore.HotfixLoad;

public partial class PreloadLuaResource
{
    /// <summary>A progress record of the update, handed to the loading view.</summary>
    public sealed class DownloadTag
    {
        /// <summary>The record comes from copying the packaged files, not from a download.</summary>
        public bool isExtract;

        /// <summary>Progress 0..1 as the receiving view should read it.</summary>
        public float rate;

        /// <summary>The download speed text, such as "120 KB/s"; empty when there is none.</summary>
        public string speed = "";

        /// <summary>Bytes received so far in this run; -1 when the record carries no byte count.</summary>
        public long crtSize;
    }
}
