using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace scenelib;

/// <summary>
/// Text preferences kept encrypted at rest (AES-GCM) with a random key in "prefs.key" beside the preference file,
/// readable by its owner only. This keeps a secret out of a preference file that is read, copied or shared; it does
/// not hide it from the same user's programs. A stored plain value (from before protection) reads as it stands and is
/// protected by the next write (a read never writes); a value that no longer decrypts (key lost, text changed) reads as
/// the default, with a warning.
/// </summary>
public static class ProtectedPreferences
{
    public const string KeyFileName = "prefs.key";
    private const string Prefix = "enc1:";
    private const int KeySize = 32, NonceSize = 12, TagSize = 16;

    private static readonly ConcurrentDictionary<string, byte[]> Keys = new();

    /// <summary>Stores <paramref name="value"/> protected; a null value is refused, as the plain store refuses it.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        PreferenceStore.SetString(key, Protect(value));
    }

    public static string GetString(string key, string defaultValue = "")
    {
        var stored = PreferenceStore.GetString(key, "");
        if (stored.Length == 0) return PreferenceStore.HasKey(key) ? "" : defaultValue;
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal)) return stored;
        try
        {
            var sealedBytes = Convert.FromBase64String(stored[Prefix.Length..]);
            if (sealedBytes.Length < NonceSize + TagSize) throw new CryptographicException("too short");
            var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
            using var aes = new AesGcm(Key(), TagSize);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            Log.Warning($"The protected preference \"{key}\" cannot be read back ({e.GetType().Name}); it reads as empty");
            return defaultValue;
        }
    }

    private static string Protect(string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        RandomNumberGenerator.Fill(sealedBytes.AsSpan(0, NonceSize));
        using var aes = new AesGcm(Key(), TagSize);
        aes.Encrypt(sealedBytes.AsSpan(0, NonceSize), plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize));
        return Prefix + Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The key of the current store, made on first need.</summary>
    private static byte[] Key()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(PreferenceStore.File.Path))!;
        return Keys.GetOrAdd(Path.Combine(folder, KeyFileName), static path =>
        {
            if (File.Exists(path))
            {
                var existing = File.ReadAllBytes(path);
                if (existing.Length == KeySize) return existing;
                throw new CryptographicException($"{path} is not a preference key");
            }
            PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
            var key = RandomNumberGenerator.GetBytes(KeySize);
            using (var file = PrivateFiles.CreateNew(path)) file.Write(key);
            return key;
        });
    }
}
