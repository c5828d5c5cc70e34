using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Relay;

/// <summary>The answer to a session registration, in the shape of the lobby's "start" reply.</summary>
public sealed record RelayRegistration(bool Success, string Host, int Port, string Message)
{
    public static RelayRegistration Failure(string message) => new(false, "", 0, message);

    /// <summary>{"status":"success","host":...,"port":...} or {"status":"error","message":...}.</summary>
    public string ToReplyJson()
    {
        var reply = Success
            ? new JObject { ["status"] = "success", ["host"] = Host, ["port"] = Port }
            : new JObject { ["status"] = "error", ["message"] = Message };
        return reply.ToString(Formatting.None);
    }
}
