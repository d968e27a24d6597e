namespace Framework.GameCore;

/// <summary>One product to register with the store, by its store identifier.</summary>
public sealed class PayData
{
    public string m_id = "";
}
