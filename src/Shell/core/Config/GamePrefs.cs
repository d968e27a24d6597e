namespace Framework.GameCore;

/// <summary>Settings of the editor's export tool. Nothing in the running system reads them.</summary>
public sealed class GamePrefs
{
    public bool genereated;
    public int gameID;
    public string? gameDesc;
    public string? version;
    public bool coverLast;
    public bool exportPlatform;
    public string prevExportPath = "";
    public string transformNodeExportPath = "";
}
