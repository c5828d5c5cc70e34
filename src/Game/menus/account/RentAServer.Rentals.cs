/*
 * Posts the rental requests to the web service and hands the parsed replies to callbacks. Each
 * request first needs a behaviour to run on, then raises the loading queue, and its reply handler
 * lowers it before looking at the answer. Calls about one rental run on the level and send the
 * user id and password hash; the two catalogue calls run on the network object and send neither.
 * On failure GetRental and GetRentalsClients do not call back, while GetRentalsServers passes null
 * and SendRequest passes false.
 */
using Corvanth.Engine;

namespace Tarnvel;

public static partial class RentAServer
{
    public const string GetRentalsClientsPage = "vq-login/vq-rentals/get-rentals-clients.php";
    public const string GetRentalsServersPage = "vq-login/vq-rentals/get-rentals-servers.php";
    public const string GetRentalPage = "vq-login/vq-rentals/get-rental.php";
    public const string GetRentalsPage = "vq-login/vq-rentals/get-rentals.php";
    public const string UpdateRentalPage = "vq-login/vq-rentals/update-rental.php";
    public const string SendRentalsRequestPage = "vq-login/vq-rentals/send-rentals-request.php";
    public const string BuyRentalServerPage = "vq-login/vq-payment/buy-rental-server.php";

    /// <summary>Fetches one rental of the signed-in account; the callback runs only with a successful reply.</summary>
    public static void GetRental(int rentalId, Action<Rental> callback)
    {
        // Leaves before the queue is raised, so AddQueue and RemoveQueue stay in step; the
        // callback is not run.
        if (RequestOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, GetRentalPage, request =>
        {
            // Comes before the checks so that each early return below leaves the loading queue
            // lowered.
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request)) return;
            Rental? rental = MyJson.TryDeserializeReply<Rental>(request.text);
            if (rental is null || !rental.IsSuccess()) return;
            callback?.Invoke(rental);
        },
        new PostData("rental_id", rentalId),
        new PostData("user_id", LoginData.userId),
        new PostData("password", LoginData.userPasswordHash));
    }

    /// <summary>The master clients for this game version; the callback runs only with a list that has entries.</summary>
    public static void GetRentalsClients(Action<RentalsClients> callback)
    {
        if (NetworkOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, GetRentalsClientsPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Notice(Texts.Loc(request.error));
                return;
            }
            RentalsClients? clients = MyJson.TryDeserializeReply<RentalsClients>(request.text);
            // Null entries go before the count is tested: [A, null] becomes one entry and is
            // passed on, while [null] becomes empty and ends in the notice. The panel's callbacks
            // read id, name and price from the entries without a null test of their own.
            if (clients is not null) clients.rentals = WithoutGaps(clients.rentals);
            if (clients?.rentals is not { Length: > 0 })
            {
                Notice(Texts.Loc("NO_RENTAL_CLIENTS"));
                return;
            }
            callback?.Invoke(clients);
        }, new PostData("version", Texts.VERSION_ID));
    }

    /// <summary>The master servers; the callback always runs, with nothing after a failure notice.</summary>
    public static void GetRentalsServers(Action<RentalsServers?> callback)
    {
        if (NetworkOwner() is not { } owner)
        {
            // The caller hears null here too, so code waiting on the callback is not left without
            // an answer.
            callback?.Invoke(null);
            return;
        }
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, GetRentalsServersPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Notice(Texts.Loc(request.error));
                callback?.Invoke(null);
                return;
            }
            RentalsServers? servers = MyJson.TryDeserializeReply<RentalsServers>(request.text);
            if (servers is not null) servers.rentals = WithoutGaps(servers.rentals);
            // The pattern fails for an unreadable reply as well as for an empty list, so a
            // catalogue that reaches the callback has at least one entry.
            if (servers?.rentals is not { Length: > 0 })
            {
                Notice(Texts.Loc("NO_RENTAL_SERVERS"));
                callback?.Invoke(null);
                return;
            }
            callback?.Invoke(servers);
        });
    }

    /// <summary>
    /// Queues a control request for the rental's master client with the web service and shows how it
    /// went; <paramref name="result"/>, when given, then hears the request and whether it was queued.
    /// </summary>
    public static void SendRequest(Rental rental, RentalsRequestData request, Action<RentalsRequestData, bool>? result = null)
    {
        if (RequestOwner() is not { } owner)
        {
            result?.Invoke(request, false);
            return;
        }
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, SendRentalsRequestPage, reply =>
        {
            LoadingScreen.RemoveQueue();
            // Turns true only on a parsed reply that reports success; a network error, unreadable
            // text or a refusal each show a notice and leave it false.
            bool sent = false;
            if (NetworkAction.NoError(reply))
            {
                NetworkInfo? info = MyJson.TryDeserializeReply<NetworkInfo>(reply.text);
                if (info is null) Notice("Failed to deserialize!");
                else if (info.IsSuccess())
                {
                    Notice(Texts.Loc("REQUEST_SENT"));
                    sent = true;
                }
                else Notice(info.message ?? "");
            }
            else Notice(reply.error);
            // Runs after the notice on each path through the handler. True means the web service
            // took the request, not that the master client has acted on it.
            result?.Invoke(request, sent);
        },
        new PostData("client_id", rental.client_id),
        new PostData("rental_id", rental.id),
        new PostData("request", request.ToString()),
        new PostData("user_id", LoginData.userId),
        new PostData("password", LoginData.userPasswordHash));
    }

    /// <summary>The entries of a reply's list without the null ones a broken reply may hold.</summary>
    private static T[] WithoutGaps<T>(T[]? list) where T : class => list is null ? [] : Array.FindAll(list, entry => entry is not null);

    private static Behaviour? NetworkOwner()
    {
        // The second test uses the object's own boolean conversion, so a reference that is not
        // null but converts to false is refused as well.
        if (NetworkManager.tool is { } network && network) return network;
        Log.Error("There is no network object to run the rental request on.");
        return null;
    }
}
