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

    private List<Entry>? _entries;

    public const string FileName = "desktop-store-ledger.json";

    public IReadOnlyList<Entry> Pending => Entries;

    public bool HasPending(string productId) => Entries.Exists(e => e.ProductId == productId);

    /// <summary>Records a new paid purchase with a receipt that no real store would issue.</summary>
    public Entry Add(string productId)
    {
        var transaction = "sim-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var receipt = JsonSerializer.Serialize(new
        {
            Store = "DesktopSimulated",
            TransactionID = transaction,
            ProductID = productId,
            Payload = "sim-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        });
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
        try { return JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(path)) ?? new List<Entry>(); }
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
        File.WriteAllText(temp, JsonSerializer.Serialize(Entries));
        File.Move(temp, path, overwrite: true);
    }
}
