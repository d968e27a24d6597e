namespace Framework.GameCore.Config;

/// <summary>Three texts that only the scripts read and write.</summary>
public static class ConfigManager
{
    public static string platform = "";
    public static string pid = "";
    public static string sessionid = "";
}
