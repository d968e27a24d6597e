using System.Security.Cryptography;
using System.Text.Json;
using scenelib;

namespace Platform.Store;

/// <summary>
/// The desktop store's record of purchases that were paid but not yet confirmed, kept in a file so that a purchase the
/// game never credited is delivered again on the next start, as a real store does.
/// </summary>
public sealed class PurchaseLedger(string path)
{
    public sealed record Entry(string TransactionId, string ProductId, string Receipt);

    internal sealed record SimulatedReceipt(string Store, string TransactionID, string ProductID, string Payload);

    private List<Entry>? _entries;

    public const string FileName = "desktop-store-ledger.json";

    public IReadOnlyList<Entry> Pending => Entries;

    public bool HasPending(string productId) => Entries.Exists(e => e.ProductId == productId);

    /// <summary>Records a new paid purchase with a receipt that no real store would issue.</summary>
    public Entry Add(string productId)
    {
        var transaction = "sim-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var receipt = JsonSerializer.Serialize(
            new SimulatedReceipt("DesktopSimulated", transaction, productId, "sim-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))),
            PlatformJson.Default.SimulatedReceipt);
        var entry = new Entry(transaction, productId, receipt);
        Entries.Add(entry);
        Save();
        return entry;
    }

    public void Remove(string transactionId)
    {
        if (Entries.RemoveAll(e => e.TransactionId == transactionId) > 0) Save();
    }

    private List<Entry> Entries => _entries ??= Load();

    private List<Entry> Load()
    {
        if (!File.Exists(path)) return new List<Entry>();
        try { return JsonSerializer.Deserialize(File.ReadAllText(path), PlatformJson.Default.ListEntry) ?? new List<Entry>(); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Kept aside, not overwritten: it may hold purchases somebody paid for.
            Log.Warning($"The desktop store's ledger {path} is unreadable and was moved aside: {e.Message}");
            File.Move(path, path + ".damaged", overwrite: true);
            return new List<Entry>();
        }
    }

    private void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(Entries, PlatformJson.Default.ListEntry));
        File.Move(temp, path, overwrite: true);
    }
}
