using System.Reflection;

namespace Framework.Utils;

public static class AssemblyUtil
{
    /// <summary>The code modules loaded in this process, in the order the runtime lists them.</summary>
    public static IEnumerable<Assembly> GetLoadedAssemblies() => AppDomain.CurrentDomain.GetAssemblies();
}
