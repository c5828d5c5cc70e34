using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Relay;

/// <summary>
/// The answer to a session registration, in the shape of the lobby's "start" reply. The host key is
/// the registrant's proof that it is the session's host: only this reply carries it, and the relay
/// never logs it.
/// </summary>
public sealed record RelayRegistration(bool Success, string Host, int Port, string Message, string HostKey = "")
{
    /// <summary>The reply without the host key, for anything that shows or logs a registration.</summary>
    public override string ToString() => Success ? $"registered at {Host}:{Port}" : $"refused: {Message}";

    public static RelayRegistration Failure(string message) => new(false, "", 0, message);

    /// <summary>{"status":"success","host":...,"port":...,"hostKey":...} or {"status":"error","message":...}.</summary>
    public string ToReplyJson()
    {
        var reply = Success
            ? new JObject { ["status"] = "success", ["host"] = Host, ["port"] = Port, ["hostKey"] = HostKey }
            : new JObject { ["status"] = "error", ["message"] = Message };
        return reply.ToString(Formatting.None);
    }
}
