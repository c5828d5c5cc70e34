namespace Corvanth.Tools.WebStub;

/// <summary>One relay as the "get" reply lists it: name, location label, description and "IP:port".</summary>
public sealed record LobbyRelay(string Name, string Location, string Description, string Address);
