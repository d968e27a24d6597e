/*
 * Exercises the placing of the sample provider file in a data folder, and the sample's own
 * content. The sample is read from the test output folder, while the target sits in a temporary
 * folder that Dispose deletes after the test.
 */
using App.Configuration;

namespace App.Tests;

public sealed class SampleProviderFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sample-providers-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Sample => Path.Combine(AppContext.BaseDirectory, SampleProviderFile.FileName);

    private string Target => Path.Combine(_folder, "desktop-providers.json");

    [Fact]
    public void A_data_root_without_a_provider_file_gets_the_sample_and_one_with_it_keeps_its_own()
    {
        SampleProviderFile.PlaceIfMissing(Sample, Target, "--sample-providers");
        Assert.Equal(File.ReadAllBytes(Sample), File.ReadAllBytes(Target));

        // The content written here differs from the sample, so an overwrite by the second call
        // would show in the exact text comparison.
        File.WriteAllText(Target, "{ \"store\": { \"products\": [] } }");
        SampleProviderFile.PlaceIfMissing(Sample, Target, "--sample-providers");
        Assert.Equal("{ \"store\": { \"products\": [] } }", File.ReadAllText(Target));
    }

    [Fact]
    public void A_missing_sample_is_a_setting_error_that_names_it()
    {
        var e = Assert.Throws<ConfigurationException>(() => SampleProviderFile.PlaceIfMissing("/nonexistent.json", Target, "--sample-providers"));
        Assert.StartsWith("--sample-providers: cannot copy \"/nonexistent.json\"", e.Message);
        // The failed copy must leave nothing behind: a stray target would count as the user's own
        // file on the next start.
        Assert.False(File.Exists(Target));
    }

    [Fact]
    public void The_sample_offers_the_demo_shops_product_and_accounts_for_every_sign_in()
    {
        var offered = Platform.DesktopProviderFile.Load(Sample);
        Assert.Contains(offered.Store.Products, p => p.Id == Framework.GameCore.ApplePay.TestProductId);
        Assert.NotEmpty(offered.Google.Accounts);
        Assert.NotEqual("", offered.Facebook.UserId);
    }
}
