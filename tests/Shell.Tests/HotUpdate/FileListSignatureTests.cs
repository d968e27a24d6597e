/*
 * Checks what FileListSignature.Refusal answers for signatures made by Sign: null when the
 * signature is taken, otherwise a reason. The cases share one list and one key pair, and the good
 * signature is made for version 1.0.7 and game 0. Two rows hold the marker "tampered" or "other
 * key" instead of a signature; the test turns it into a changed list or a foreign public key and
 * passes the good signature.
 */
using System.Text;
using scenelib;

namespace Shell.Tests.HotUpdate;

public sealed class FileListSignatureTests
{
    private static readonly byte[] List = Encoding.UTF8.GetBytes("a.bytes|9e107d9d372bb6826bd81d3542a419d6|1|10\n");
    private static readonly (string Private, string Public) Key = FileListSignature.CreateKeyPair();
    /// <summary>
    /// Static fields are initialised in the order they are written, so List and Key have to stand
    /// above this one.
    /// </summary>
    private static readonly string Signed = FileListSignature.Sign(List, "1.0.7", 0, Key.Private);

    public static TheoryData<string, string, string?> Checks => new()
    {
        // what is checked, the signature file it is checked with, what the refusal says (null: taken)
        { "the list as signed", Signed, null },
        { "a list with one byte changed", "tampered", "does not match" },
        { "under another key", "other key", "does not match" },
        { "an older version's list served for 1.0.7", FileListSignature.Sign(List, "1.0.6", 0, Key.Private), "signed for resource version 1.0.6, not 1.0.7" },
        { "another game's list", FileListSignature.Sign(List, "1.0.7", 1, Key.Private), "signed for game 1, not 0" },
        // The stated version only names the refusal: relabelling an older signature does not make it fit.
        { "an older signature relabelled 1.0.7", "1.0.7" + FileListSignature.Sign(List, "1.0.6", 0, Key.Private)[5..], "does not match" },
        { "a signature of the unbound form", Signed.Split(' ')[2], "older bundler" },
        { "an empty file", "", "older bundler" },
        { "no base64", "1.0.7 0 not-base64-at-all", "older bundler" },
        { "a short signature", "1.0.7 0 AAAA", "older bundler" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_signature_holds_only_for_the_same_bytes_key_version_and_game(string what, string signature, string? refusal)
    {
        // Flipping the lowest bit of the first byte is enough: "a" (0x61) becomes 0x60.
        var list = signature == "tampered" ? List.Select((b, i) => i == 0 ? (byte)(b ^ 1) : b).ToArray() : List;
        var publicKey = signature == "other key" ? FileListSignature.CreateKeyPair().PublicKeyPem : Key.Public;
        var file = signature is "tampered" or "other key" ? Signed : signature;

        var reason = FileListSignature.Refusal(list, Encoding.ASCII.GetBytes(file), publicKey, "1.0.7", 0);
        // A signature that is wrongly taken gives null, so the fallback text makes the failure
        // name its case.
        if (refusal == null) Assert.True(reason == null, what + ": " + reason);
        else Assert.Contains(refusal, reason ?? "(taken) " + what);
    }
}
