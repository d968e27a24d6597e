using System.Security.Cryptography;
using scenelib;

namespace Bundler;

/// <summary>
/// The file-list signing key pair on disk: "files-signing.key" (private, readable by its owner only) and
/// "files-signing.pub" (the public key the shell is configured with).
/// </summary>
public static class SigningKeys
{
    public const string PrivateFile = "files-signing.key";
    public const string PublicFile = "files-signing.pub";

    public static void Create(string folder, TextWriter progress)
    {
        Directory.CreateDirectory(folder);
        var privatePath = Path.Combine(folder, PrivateFile);
        var publicPath = Path.Combine(folder, PublicFile);
        if (File.Exists(privatePath) || File.Exists(publicPath))
            throw new ContentError($"{folder}: already holds a signing key; remove it first to make a new one");
        var (privatePem, publicPem) = FileListSignature.CreateKeyPair();
        using (var stream = new FileStream(privatePath, new FileStreamOptions
        {
            Mode = FileMode.CreateNew, Access = FileAccess.Write,
            UnixCreateMode = OperatingSystem.IsWindows() ? null : UnixFileMode.UserRead | UnixFileMode.UserWrite,
        }))
        using (var writer = new StreamWriter(stream)) writer.Write(privatePem);
        File.WriteAllText(publicPath, publicPem + "\n");
        progress.WriteLine($"private key {privatePath} (keep it secret), public key {publicPath}");
    }

    /// <summary>The private key text of <paramref name="path"/>; a clear error when it is missing or not a P-256 key.</summary>
    public static string ReadPrivate(string path)
    {
        if (!File.Exists(path)) throw new ContentError($"{path}: no such signing key");
        var pem = File.ReadAllText(path);
        try
        {
            FileListSignature.Sign([], "0", 0, pem);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            throw new ContentError($"{path}: not a P-256 private key in PEM form ({e.Message})");
        }
        return pem;
    }
}
