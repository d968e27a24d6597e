/*
 * Checks two file readers, one for provider data and one for the purchase ledger, against good,
 * missing and damaged files. Each test works in a folder with a unique name that is deleted
 * afterwards, and judges by the loaded values, the logged warnings and what is left on disk.
 */
using Platform.Store;
using scenelib;

namespace Platform.Tests.Files;

/// <summary>
/// Log sinks are shared by the whole process; xUnit runs tests of one collection one after another,
/// so others in it cannot log into this sink.
/// </summary>
[Collection(Messaging.WorldCollection.Name)]
public sealed class ProviderFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "provider-files-" + Guid.NewGuid().ToString("N"));

    public ProviderFilesTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_provider_file_reads_what_it_can_and_a_bad_one_offers_nothing()
    {
        // A null text means that no file is written: that gives empty data without a warning,
        // while broken JSON gives empty data with one. The product without an id is dropped, so
        // two entries count as 1.
        var cases = new (string? Json, int Products, int Accounts, string FacebookUser, bool Warned)[]
        {
            (null, 0, 0, "", false),
            ("""{"store":{"products":[{"id":"coin","title":"Coins","price":"$1"},{"title":"no id"}],"restore":true},"google":{"accounts":[{"userId":"1","displayName":"A","familyName":"B"}]},"facebook":{"userId":"f","name":"F"}}""", 1, 1, "f", false),
            ("""{"store":{"products":null},"google":null}""", 0, 0, "", false),
            ("{ not json", 0, 0, "", true),
        };
        foreach (var (json, products, accounts, facebookUser, warned) in cases)
        {
            var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".json");
            if (json != null) File.WriteAllText(path, json);
            var sink = new MemoryLogSink();
            Log.AddSink(sink);
            try
            {
                var file = DesktopProviderFile.Load(path);
                Assert.Equal(products, file.Store.Products.Length);
                Assert.Equal(accounts, file.Google.Accounts.Length);
                Assert.Equal(facebookUser, file.Facebook.UserId);
                Assert.Equal(warned, sink.Lines.Any(l => l.Level == LogLevel.Warning));
            }
            finally { Log.RemoveSink(sink); }
        }
    }

    [Fact]
    public void The_ledger_keeps_unconfirmed_purchases_across_instances_and_moves_a_damaged_file_aside()
    {
        var path = Path.Combine(_folder, PurchaseLedger.FileName);
        var first = new PurchaseLedger(path);
        var coin = first.Add("coin");
        first.Add("gem");
        first.Remove(coin.TransactionId);
        // A second instance on the same path can know about "gem" only from the file, so this
        // shows that Add and Remove write to disk.
        var reopened = new PurchaseLedger(path);
        Assert.Equal(["gem"], reopened.Pending.Select(p => p.ProductId));
        Assert.True(reopened.HasPending("gem"));
        Assert.Contains("\"Store\":\"DesktopSimulated\"", reopened.Pending[0].Receipt);

        File.WriteAllText(path, "[ damaged");
        Assert.Empty(new PurchaseLedger(path).Pending);
        // The unreadable text is kept beside the ledger, not lost, while the new ledger starts
        // empty.
        Assert.Equal("[ damaged", File.ReadAllText(path + ".damaged"));
    }
}
