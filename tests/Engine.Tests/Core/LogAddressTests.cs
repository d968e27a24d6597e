using scenelib;

namespace Engine.Tests.Core;

public sealed class LogAddressTests
{
    [Theory]
    [InlineData("myapp://cb?access_token=S", "myapp://cb")]
    [InlineData("https://user:secret@example.com:8443/a/b?sig=S#frag", "https://example.com:8443/a/b")]
    [InlineData("https://example.com/a@b/c?x=1", "https://example.com/a@b/c")]
    [InlineData("http://u@host", "http://host")]
    [InlineData("javascript:alert(1)", "javascript:alert(1)")]
    [InlineData("not a url?token=S", "not a url")]
    [InlineData("/relative/path#x", "/relative/path")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Addresses_lose_user_info_query_and_fragment(string? address, string shown) =>
        Assert.Equal(shown, LogAddress.Of(address));
}
