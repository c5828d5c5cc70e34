namespace Corvanth.Tools.WebStub;

/// <summary>The key each request type of the relay lobby must carry.</summary>
public sealed record RelayLobbyKeys(string Get, string Servers, string Start);
