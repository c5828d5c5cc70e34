namespace Corvanth.Tools.WebStub;

/// <summary>A queued control request for a master client: the rental it is about and the request's JSON ({"m":..,"a":[..]}).</summary>
public sealed record QueuedRentalRequest(int Id, int ClientId, int RentalId, string Request, bool Done);
