namespace Corvanth.Tools.WebStub;

/// <summary>An account as the stand-in's store holds it (the password only as its digest, so not here).</summary>
public sealed record SeededAccount(int Id, string Email, string Nick, string Hash, int Money, string Provider, string ProviderId, string DeviceId);
