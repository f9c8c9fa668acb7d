using System.Security.Cryptography;

namespace LuaBinding.Loading;

/// <summary>Wraps a <see cref="ModuleLoader"/> so that only correctly signed modules reach Lua.</summary>
public static class SignedModuleLoader
{
    /// <summary>
    /// Returns a loader that reads through <paramref name="inner"/> and hands Lua the chunk after the
    /// signature. A module the inner loader does not have stays not found; a file shorter than the
    /// signature fails with filepath + " length less than 128!", one whose signature does not verify
    /// with filepath + " has invalid signature!".
    /// </summary>
    /// <param name="inner">The loader that reads the signed files.</param>
    /// <param name="publicKeyBase64">The base64 text of the PUBLICKEYBLOB that checks the signatures.</param>
    /// <exception cref="FormatException">The key text is not a valid public-key blob.</exception>
    public static ModuleLoader Wrap(ModuleLoader inner, string publicKeyBase64)
    {
        ArgumentNullException.ThrowIfNull(inner);
        RSA key = ModuleSignature.ImportPublicKey(publicKeyBase64);
        return (ref string filepath) =>
        {
            byte[]? file = inner(ref filepath);
            if (file is null)
                return null;
            if (file.Length < ModuleSignature.SignatureLength)
                throw new ModuleLoadException(filepath + " length less than 128!");
            if (!ModuleSignature.Verify(file, key))
                throw new ModuleLoadException(filepath + " has invalid signature!");
            return file[ModuleSignature.SignatureLength..];
        };
    }
}
