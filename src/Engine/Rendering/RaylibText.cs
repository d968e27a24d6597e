using System.Text;

namespace scenelib.Rendering;

internal static class RaylibText
{
    /// <summary>UTF-8 with the terminating zero C strings need.</summary>
    public static byte[] Terminated(string text) => Encoding.UTF8.GetBytes(text + "\0");
}
