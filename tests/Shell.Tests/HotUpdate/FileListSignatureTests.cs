/*
 * Checks file list signatures with freshly made key pairs: a signature must verify only with its
 * own key and unchanged bytes, and malformed signature text must give false, not an exception.
 */
using System.Text;
using scenelib;

namespace Shell.Tests.HotUpdate;

public sealed class FileListSignatureTests
{
    private static readonly byte[] List = Encoding.UTF8.GetBytes("a.bytes|9e107d9d372bb6826bd81d3542a419d6|1|10\n");

    [Fact]
    public void A_signature_verifies_under_its_public_key_only_and_only_for_the_same_bytes()
    {
        var (privateKey, publicKey) = FileListSignature.CreateKeyPair();
        var signature = Encoding.ASCII.GetBytes(FileListSignature.Sign(List, privateKey));
        Assert.True(FileListSignature.Verify(List, signature, publicKey));

        var tampered = (byte[])List.Clone();
        // Index ^2 is the last digit before the line feed, so flipping its low bit turns the size
        // from 10 into 11.
        tampered[^2] ^= 1;
        Assert.False(FileListSignature.Verify(tampered, signature, publicKey));
        Assert.False(FileListSignature.Verify(List, signature, FileListSignature.CreateKeyPair().PublicKeyPem));
    }

    /// <summary>
    /// "AAAA" is valid base64 but decodes to only three bytes, so it gets past decoding and must
    /// fail as a signature.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not base64 at all")]
    [InlineData("AAAA")]
    public void A_malformed_signature_is_refused_without_an_exception(string signature)
    {
        var publicKey = FileListSignature.CreateKeyPair().PublicKeyPem;
        Assert.False(FileListSignature.Verify(List, Encoding.ASCII.GetBytes(signature), publicKey));
    }
}
