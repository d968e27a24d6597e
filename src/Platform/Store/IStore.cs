namespace Platform.Store;

/// <summary>A purchase service: started once with the products the game sells, all of them consumables.</summary>
public interface IStore
{
    void Initialize(IStoreListener listener, IReadOnlyList<string> productIds);
}
