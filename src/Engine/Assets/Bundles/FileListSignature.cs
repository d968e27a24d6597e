using System.Security.Cryptography;
using System.Text;

namespace scenelib;

/// <summary>
/// The signature of a game's "files.txt": ECDSA P-256 over SHA-256 of the list's exact bytes, written beside it as
/// "files.txt.sig" (the 64-byte signature in base64, one line). Keys are PEM texts: the private key as PKCS#8, the public
/// key as SubjectPublicKeyInfo. The bundler signs; the shell verifies when it has a public key.
/// </summary>
public static class FileListSignature
{
    public const string FileName = "files.txt.sig";

    /// <summary>A new key pair as (private PEM, public PEM).</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The signature text of <paramref name="list"/> (ends in a line feed).</summary>
    public static string Sign(ReadOnlySpan<byte> list, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (key.KeySize != 256) throw new CryptographicException("the signing key is not a P-256 key");
        return Convert.ToBase64String(key.SignData(list, HashAlgorithmName.SHA256)) + "\n";
    }

    /// <summary>Throws unless <paramref name="publicKeyPem"/> is a P-256 public key.</summary>
    public static void CheckPublicKey(string publicKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(publicKeyPem);
        if (key.KeySize != 256) throw new CryptographicException("the verifying key is not a P-256 key");
    }

    /// <summary>Whether <paramref name="signature"/> (the text of a ".sig" file) signs <paramref name="list"/> under the public key.</summary>
    public static bool Verify(ReadOnlySpan<byte> list, ReadOnlySpan<byte> signature, string publicKeyPem)
    {
        if (signature.Length > 256) return false;
        var raw = new byte[64];
        var text = Encoding.ASCII.GetString(signature).Trim();
        if (!Convert.TryFromBase64String(text, raw, out int length) || length != raw.Length) return false;
        using var key = ECDsa.Create();
        key.ImportFromPem(publicKeyPem);
        return key.KeySize == 256 && key.VerifyData(list, raw, HashAlgorithmName.SHA256);
    }
}
