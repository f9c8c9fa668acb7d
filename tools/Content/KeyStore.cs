using System.Security.Cryptography;
using LuaBinding.Loading;

namespace Tools.Content;

/// <summary>The signing key pair: the private key in a local folder that is never committed.</summary>
sealed class KeyStore(string folder)
{
    const string PrivateKeyFile = "signing-key.pem";

    public string PrivateKeyPath => Path.Combine(folder, PrivateKeyFile);

    public bool Exists => File.Exists(PrivateKeyPath);

    /// <summary>Makes a new RSA-1024 pair unless one exists; returns the public key as PUBLICKEYBLOB base64.</summary>
    public string CreateIfMissing(out bool created)
    {
        created = !Exists;
        if (created)
        {
            Directory.CreateDirectory(folder);
            using var rsa = RSA.Create(1024);
            string temporary = PrivateKeyPath + ".tmp";
            // Owner-only from the moment it exists, so the key is never readable by others.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(temporary, options))
                writer.Write(rsa.ExportPkcs8PrivateKeyPem());
            File.Move(temporary, PrivateKeyPath, overwrite: true);
        }
        using var key = Load();
        return ModuleSignature.ExportPublicKeyBase64(key);
    }

    /// <exception cref="FileNotFoundException">No key has been made yet.</exception>
    /// <exception cref="InvalidDataException">The file does not hold a PEM private key.</exception>
    public RSA Load()
    {
        if (!Exists)
            throw new FileNotFoundException($"No signing key at {PrivateKeyPath}; run 'keygen' first.", PrivateKeyPath);
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(File.ReadAllText(PrivateKeyPath));
            return rsa;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            rsa.Dispose();
            throw new InvalidDataException($"The signing key {PrivateKeyPath} is not a PEM private key: {e.Message}", e);
        }
    }
}
