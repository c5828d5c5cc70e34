using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Corvanth.Integration.Tests.Boot;

/// <summary>
/// A self-signed certificate for 127.0.0.1 that the test trusts for as long as it lives (it is put in
/// the user's root store and taken out again), so the game's standard validation accepts the stand-in.
/// </summary>
public sealed class TestCertificate : IDisposable
{
    public TestCertificate()
    {
        using RSA key = RSA.Create(2048);
        var request = new CertificateRequest("CN=Corvanth test web service", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        Server = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        Public = X509CertificateLoader.LoadCertificate(made.RawData);
        using (var store = new X509Store(StoreName.Root, StoreLocation.CurrentUser))
        {
            store.Open(OpenFlags.ReadWrite);
            store.Add(Public);
        }
        TrustedOnceSeen();
    }

    /// <summary>
    /// Waits until a chain built as the game's validation builds it trusts the certificate: the runtime
    /// reads the user's root store again only every few seconds, so a store it read a moment ago (an
    /// earlier test's certificate) would refuse this one.
    /// </summary>
    private void TrustedOnceSeen()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            using var chain = new X509Chain();
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            if (chain.Build(Public)) return;
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException("the test certificate never became trusted: " + string.Join(", ", chain.ChainStatus.Select(s => s.Status)));
            Thread.Sleep(100);
        }
    }

    /// <summary>The certificate with its private key, for the server.</summary>
    public X509Certificate2 Server { get; }

    public X509Certificate2 Public { get; }

    public void Dispose()
    {
        using (var store = new X509Store(StoreName.Root, StoreLocation.CurrentUser))
        {
            store.Open(OpenFlags.ReadWrite);
            store.Remove(Public);
        }
        Server.Dispose();
        Public.Dispose();
    }
}
