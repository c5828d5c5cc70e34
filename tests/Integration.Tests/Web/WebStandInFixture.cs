using Corvanth.Tools.WebStub;

namespace Corvanth.Integration.Tests.Web;

/// <summary>One web stand-in on loopback for a test class; each test resets its record and scripts.</summary>
public sealed class WebStandInFixture : IDisposable
{
    public WebStub Stub { get; } = WebStub.Start();

    public void Dispose() => Stub.Dispose();
}
