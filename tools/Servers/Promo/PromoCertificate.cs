using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tools.Servers.Promo;

/// <summary>
/// The promotion service's own certificate, made on first use in its data folder: the key pair in
/// "promo.pfx" (readable by its owner only) and the certificate in "promo.crt", which hosts pin.
/// </summary>
public static class PromoCertificate
{
    public const string KeyFile = "promo.pfx";
    public const string CertificateFile = "promo.crt";

    public static X509Certificate2 LoadOrCreate(string folder)
    {
        Directory.CreateDirectory(folder);
        string keyPath = Path.Combine(folder, KeyFile), certificatePath = Path.Combine(folder, CertificateFile);
        if (File.Exists(keyPath) && File.Exists(certificatePath))
            return X509CertificateLoader.LoadPkcs12FromFile(keyPath, null);
        var certificate = Create("CN=TownHost promotion service");
        WriteOwnerOnly(keyPath, certificate.Export(X509ContentType.Pkcs12));
        File.WriteAllText(certificatePath, certificate.ExportCertificatePem() + "\n");
        return X509CertificateLoader.LoadPkcs12FromFile(keyPath, null);
    }

    // The key is never readable by others, not even between its creation and a change of mode.
    static void WriteOwnerOnly(string path, byte[] content)
    {
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        stream.Write(content);
    }

    /// <summary>A self-signed certificate for the loopback addresses and "localhost".</summary>
    public static X509Certificate2 Create(string subject)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddDays(-1), now.AddYears(2));
    }
}
