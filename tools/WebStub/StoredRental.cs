namespace Corvanth.Tools.WebStub;

/// <summary>A rental as the stand-in's store holds it; <see cref="ServerData"/> is the settings' JSON.</summary>
public sealed record StoredRental(int Id, int UserId, int ServerId, int ClientId, int State, string ServerData, long NextPayment);
