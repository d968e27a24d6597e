namespace Platform.Store;

/// <summary>The store-specific parts of an initialised store; absent where the store has none.</summary>
public interface IStoreExtensions
{
    IAppleStoreExtensions? AppleStore { get; }
}
