using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Dohyo.Desktop.Services;

/// <summary>
/// The certificate the backend of <c>dohyo serve</c> presents to players on other machines: made once (a P-256 key,
/// self-signed, for this machine's name), kept owner-only in the backend's data folder, and trusted by a game through
/// its SHA-256, which serve prints for the players (<c>--backend-certificate</c>). So passwords and session tokens
/// cross the network encrypted, and only to this server, with no authority involved.
/// </summary>
public static class ServeCertificate
{
    public const string FileName = "serve-certificate.pfx";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The certificate in <paramref name="folder"/>, made there first if there is none (or none that loads).</summary>
    public static X509Certificate2 LoadOrCreate(string folder, Action<string> log)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            try
            {
                var kept = X509CertificateLoader.LoadPkcs12FromFile(path, null);
                if (kept.HasPrivateKey && kept.NotAfter > DateTime.UtcNow.AddDays(1))
                {
                    return kept;
                }

                kept.Dispose();
                log($"serve: the certificate in {path} has run out; a new one replaces it (players need its new fingerprint)");
            }
            catch (CryptographicException error)
            {
                log($"serve: {path} holds no certificate that loads ({error.Message}); a new one replaces it");
            }
        }

        Directory.CreateDirectory(folder);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={Dns.GetHostName()}, O=dohyo serve", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(Dns.GetHostName());
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, critical: true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(5));
        var bytes = made.Export(X509ContentType.Pfx);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnlyFile;
        }

        using (var file = new FileStream(path, options))
        {
            file.Write(bytes);
        }

        return X509CertificateLoader.LoadPkcs12(bytes, null);
    }

    /// <summary>The fingerprint a game pins: the SHA-256 of the certificate, 64 hexadecimal digits.</summary>
    public static string Fingerprint(X509Certificate2 certificate) => Convert.ToHexString(certificate.GetCertHash(HashAlgorithmName.SHA256));
}
