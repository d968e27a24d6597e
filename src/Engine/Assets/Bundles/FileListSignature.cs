using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace scenelib;

/// <summary>
/// The signature of a game's "files.txt", bound to where the list was published, so a list signed for one resource
/// version or game cannot be served for another (an older list replayed as a new version would roll a game back).
/// ECDSA P-256 over SHA-256 of "files.txt|&lt;resource version&gt;|&lt;game id&gt;\n" followed by the list's exact
/// bytes. Written beside the list as "files.txt.sig", one line: "&lt;resource version&gt; &lt;game id&gt; &lt;base64 of
/// the 64-byte signature&gt;"; the version and game there only let a refusal say what the list was signed for, the
/// check itself uses the version and game being updated. Keys are PEM texts: the private key as PKCS#8, the public key
/// as SubjectPublicKeyInfo. The bundler signs; the shell verifies when it has a public key.
/// </summary>
public static class FileListSignature
{
    public const string FileName = "files.txt.sig";

    private const int MaxFileLength = 512;

    /// <summary>A new key pair as (private PEM, public PEM).</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The signature file's text for <paramref name="list"/> as published for the version and game (ends in a line feed).</summary>
    public static string Sign(ReadOnlySpan<byte> list, string resourceVersion, int gameID, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (key.KeySize != 256) throw new CryptographicException("the signing key is not a P-256 key");
        var signature = key.SignData(Message(list, resourceVersion, gameID), HashAlgorithmName.SHA256);
        return FormattableString.Invariant($"{resourceVersion} {gameID} {Convert.ToBase64String(signature)}\n");
    }

    /// <summary>Throws unless <paramref name="publicKeyPem"/> is a P-256 public key.</summary>
    public static void CheckPublicKey(string publicKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(publicKeyPem);
        if (key.KeySize != 256) throw new CryptographicException("the verifying key is not a P-256 key");
    }

    /// <summary>
    /// Why <paramref name="signatureFile"/> (the bytes of a ".sig" file) does not sign <paramref name="list"/> as
    /// published for <paramref name="resourceVersion"/> and <paramref name="gameID"/> under the public key, or null
    /// when it does.
    /// </summary>
    public static string? Refusal(ReadOnlySpan<byte> list, ReadOnlySpan<byte> signatureFile, string publicKeyPem, string resourceVersion, int gameID)
    {
        var fields = signatureFile.Length > MaxFileLength ? [] : Encoding.ASCII.GetString(signatureFile).Split(' ', StringSplitOptions.TrimEntries);
        var raw = new byte[64];
        if (fields.Length != 3 || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var signedGame)
            || !Convert.TryFromBase64String(fields[2], raw, out int length) || length != raw.Length)
            return $"the signature file is not one line of \"<resource version> <game id> <signature>\" (lists signed by an older bundler must be signed again)";
        if (fields[0] != resourceVersion) return $"the file list was signed for resource version {fields[0]}, not {resourceVersion}";
        if (signedGame != gameID) return FormattableString.Invariant($"the file list was signed for game {signedGame}, not {gameID}");
        using var key = ECDsa.Create();
        key.ImportFromPem(publicKeyPem);
        if (key.KeySize != 256 || !key.VerifyData(Message(list, resourceVersion, gameID), raw, HashAlgorithmName.SHA256))
            return "the file list's signature does not match it";
        return null;
    }

    private static byte[] Message(ReadOnlySpan<byte> list, string resourceVersion, int gameID)
    {
        var place = Encoding.UTF8.GetBytes(FormattableString.Invariant($"files.txt|{resourceVersion}|{gameID}\n"));
        var message = new byte[place.Length + list.Length];
        place.CopyTo(message, 0);
        list.CopyTo(message.AsSpan(place.Length));
        return message;
    }
}
