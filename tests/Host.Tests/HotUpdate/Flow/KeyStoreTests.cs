using Tools.Content;

namespace Host.Tests.HotUpdate.Flow;

public sealed class KeyStoreTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("keys-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("not a key")]
    [InlineData("-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----\n")]
    public void ADamagedKeyFileIsAClearErrorNamingTheFile(string content)
    {
        var keys = new KeyStore(_folder);
        keys.CreateIfMissing(out _);
        File.WriteAllText(keys.PrivateKeyPath, content);

        var error = Assert.Throws<InvalidDataException>(() => keys.Load());
        Assert.Contains(keys.PrivateKeyPath, error.Message);
    }
}
