using System.Security.Cryptography.X509Certificates;
using Tools.Servers.Promo;

namespace Host.Tests.MoreGame;

/// <summary>The promotion service's folder, certificate and sample video, made once for the tests that use them.</summary>
public sealed class PromotionFixture : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "townhost-promo-" + Guid.NewGuid().ToString("N"));

    public PromotionFixture()
    {
        Certificate = PromoCertificate.LoadOrCreate(Folder);
        SampleVideo.Ensure(Path.Combine(Folder, "videos"));
    }

    public X509Certificate2 Certificate { get; }

    public string CertificateFile => Path.Combine(Folder, PromoCertificate.CertificateFile);

    public void Dispose()
    {
        Certificate.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
