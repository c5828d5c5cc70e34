using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>The item dialog of the browser: install, update, delete, votes and comments.</summary>
public partial class WorkshopUI
{
    public const string RatePage = "vq-login/vq-workshop/workshop-rate.php";
    public const string CommentsPage = "vq-login/vq-workshop/workshop-comments-get.php";
    public const string CommentAddPage = "vq-login/vq-workshop/workshop-comment-add.php";
    public const string NoInfoLog = "NetworkInfo is null!";

    /// <summary>The vote last accepted from this screen per work id, so a repeated vote is not counted twice in the local counters.</summary>
    public readonly Dictionary<int, int> lastRated = [];

    /// <summary>The item dialog last opened (tests and the reopen after a vote).</summary>
    public static DialogPanel? itemPanel;

    /// <summary>The comments dialog last opened.</summary>
    public static DialogPanel? commentsPanel;

    /// <summary>A comment as the comments script sends it.</summary>
    [Serializable]
    public class WorkshopComment
    {
        public int id;
        public int work_id;
        public int user_id;
        public LoginInfo user = new();
        public string comment = "";
        public string date = "";
        public int reply_id;

        /// <summary>The reply of the comments script.</summary>
        [Serializable]
        public class Collection : NetworkInfo
        {
            public WorkshopComment[]? items;
        }
    }

    /// <summary>The item's dialog: its picture and facts, what can be done with it, and for a web item its votes and comments.</summary>
    public void OpenItemPanel(NetworkWorkshopItem item)
    {
        string id = item.id.ToString(CultureInfo.InvariantCulture);
        string title = item.name + (item.isLocal ? " (" + Texts.Loc("LOCAL") + ")" : "");
        DialogPanel? dialog = null;
        var picture = new DialogImage("", null, image =>
        {
            if (NetworkManager.tool is not { } owner || !owner) return;
            NetworkAction.GetImage(owner, item.icon, (_, sprite) =>
            {
                if (image) image.SetImage(sprite);
            }, true);
        });
        var facts = new DialogText(string.Format(CultureInfo.InvariantCulture, "{0}\n\nVersion: {1}\nAuthor: {2}", item.description, item.version, item.user?.nick ?? ""), true, text =>
        {
            if (text.LocalText is not { } label) return;
            label.Alignment = TextAnchor.UpperLeft;
            // The author's words, shown as written.
            label.RichTextEnabled = false;
        });

        dialog = new DialogPanel(title, new DialogPreferences { closeOption = true },
        [
            new DialogParent([facts, picture]),
            new DialogParent([new DialogParent(Actions(item, id, () => dialog?.Close(true))), new DialogParent(Social(item, () => dialog))]),
        ]);
        itemPanel = dialog;
        dialog.Open(true);
    }

    /// <summary>IN_PROGRESS while any task of this id is queued; else UPDATE (when another version is installed) and DELETE, or INSTALL.</summary>
    public static DialogComponent[] Actions(NetworkWorkshopItem item, string id, Action closeDialog)
    {
        if (WorkshopRegistry.currentTasks.Exists(t => t.item.workId == id))
        {
            return [new DialogButton(Texts.Loc("IN_PROGRESS"), null, low: true, obj: button =>
            {
                if (button.Button is { } widget) widget.Interactable = false;
            }, bottom: true)];
        }
        if (item.GetInstalledWorkInfo() is { } installed)
        {
            var buttons = new List<DialogComponent>();
            if (installed.workVersion != item.version.ToString(CultureInfo.InvariantCulture))
            {
                buttons.Add(new DialogButton(Texts.Loc("UPDATE"), () =>
                {
                    WorkshopRegistry.RegisterOrUpdate(item, null);
                    closeDialog();
                }, low: true, bottom: true, icon: DialogBuilder.GetIcon("download")));
            }
            buttons.Add(new DialogButton(Texts.Loc("DELETE"), () =>
            {
                WorkshopRegistry.Unregister(id, null);
                closeDialog();
            }, low: true, bottom: true, icon: DialogBuilder.GetIcon("delete")));
            return buttons.ToArray();
        }
        return [new DialogButton(Texts.Loc("INSTALL"), () =>
        {
            WorkshopRegistry.RegisterOrUpdate(item, null);
            closeDialog();
        }, low: true, bottom: true, icon: DialogBuilder.GetIcon("download"))];
    }

    /// <summary>An installed item jumps to its web record; a web item has its like and dislike counts and the comments.</summary>
    private DialogComponent[] Social(NetworkWorkshopItem item, Func<DialogPanel?> dialog)
    {
        if (item.isLocal)
        {
            return [new DialogButton(Texts.Loc("FIND_IN_WORKSHOP"), () => FindInWorkshop(item, dialog()), low: true, bottom: true, icon: DialogBuilder.GetIcon("search"))];
        }
        void Reopen()
        {
            dialog()?.Close(true);
            OpenItemPanel(item);
        }
        return
        [
            new DialogButton(item.rate.positive.ToString(CultureInfo.InvariantCulture), () => RateWork(item, 1, Reopen), low: true, bottom: true, icon: DialogBuilder.GetIcon("like")),
            new DialogButton(Math.Abs((long)item.rate.negative).ToString(CultureInfo.InvariantCulture), () => RateWork(item, -1, Reopen), low: true, bottom: true, icon: DialogBuilder.GetIcon("dislike")),
            new DialogButton("...", () => CommentWork(item), low: true, bottom: true, icon: DialogBuilder.GetIcon("comment")),
        ];
    }

    /// <summary>The web record of an installed item, opened in place of its dialog; nothing changes when the web service does not know it.</summary>
    private void FindInWorkshop(NetworkWorkshopItem item, DialogPanel? dialog)
    {
        LoadingScreen.AddQueue();
        Routines.Run(WorkshopLoader.GetAllNetworkWorksCoroutine([item.id], true, reply =>
        {
            LoadingScreen.RemoveQueue();
            if (reply?.items is not { Length: > 0 } items) return;
            dialog?.Close(true);
            OpenItemPanel(items[0]);
        }));
    }

    /// <summary>Sends a vote (-1, 0 or 1) for the logged-in account; an accepted one is added to the local counters once per vote and runs <paramref name="onSuccess"/>.</summary>
    public void RateWork(NetworkWorkshopItem item, int rating, Action? onSuccess)
    {
        int vote = Math.Clamp(rating, -1, 1);
        if (!Post(RatePage, request =>
            {
                if (NetworkAction.AnyError(request))
                {
                    Log.Error("The vote failed: " + request.error);
                    Notice(request.error);
                    return;
                }
                var reply = MyJson.TryDeserializeReply<NetworkInfo>(request.text);
                if (reply is null)
                {
                    Log.Error(NoInfoLog);
                    return;
                }
                if (!reply.IsSuccess())
                {
                    Log.Error("The vote was refused: " + reply.message);
                    Notice(reply.message ?? "");
                    return;
                }
                CountVote(item, vote);
                onSuccess?.Invoke();
            },
            new PostData("user_id", LoginData.userId),
            new PostData("password", LoginData.userPasswordHash),
            new PostData("work_id", item.id),
            new PostData("device_id", Device.UniqueIdentifier),
            new PostData("rate", vote)))
        {
            Log.Warning("There is no level behaviour to send the vote on.");
        }
    }

    /// <summary>Adds an accepted vote to the item's counters, unless the same vote for this item was the last one counted.</summary>
    public void CountVote(NetworkWorkshopItem item, int vote)
    {
        if (lastRated.TryGetValue(item.id, out int last) && last == vote) return;
        item.rate.overall += vote;
        if (vote > 0) item.rate.positive += vote;
        else if (vote < 0) item.rate.negative += vote;
        lastRated[item.id] = vote;
    }

    /// <summary>Fetches the item's comments and shows them, newest first, under the field for a new one.</summary>
    public void CommentWork(NetworkWorkshopItem item)
    {
        Post(CommentsPage, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                Log.Error("The comments failed: " + request.error);
                Notice(request.error);
                return;
            }
            var reply = MyJson.TryDeserializeReply<WorkshopComment.Collection>(request.text);
            if (reply is null)
            {
                Log.Error(NoInfoLog);
                return;
            }
            if (!reply.IsSuccess())
            {
                Log.Error("The comments were refused: " + reply.message);
                Notice(reply.message ?? "");
                return;
            }
            OpenComments(item, reply.items ?? []);
        }, new PostData("work_id", item.id));
    }

    public void OpenComments(NetworkWorkshopItem item, WorkshopComment[] comments)
    {
        string typed = "";
        DialogPanel? dialog = null;
        var components = new List<DialogComponent>
        {
            new DialogInput("Comment", text => typed = text ?? "", ""),
            new DialogParent([new DialogSpace(), new DialogSpace(), new DialogButton(Texts.Loc("SEND"), () => SendComment(item, typed, dialog), bottom: true)]),
            new DialogSpace(25),
        };
        for (int i = comments.Length - 1; i >= 0; i--)
        {
            WorkshopComment? comment = comments[i];
            if (comment is null) continue;
            components.Add(new DialogSpace(15));
            // The nickname and the comment are other players' words: they never become tags.
            components.Add(new DialogText("<b>" + Plain(comment.user?.nick) + "</b> (" + Plain(comment.date) + ")", true, TopLeft));
            components.Add(new DialogSpace(5));
            components.Add(new DialogText(comment.comment ?? "", true, text =>
            {
                TopLeft(text);
                if (text.LocalText is { } label) label.RichTextEnabled = false;
            }));
            components.Add(new DialogSpace(15));
        }
        dialog = new DialogPanel("Comments", new DialogPreferences { closeOption = true }, components.ToArray());
        commentsPanel = dialog;
        dialog.Open(true);
    }

    /// <summary>Sends a non-empty comment; a success closes the comments; every readable answer shows its message.</summary>
    public void SendComment(NetworkWorkshopItem item, string comment, DialogPanel? dialog)
    {
        if (string.IsNullOrEmpty(comment)) return;
        Post(CommentAddPage, request =>
            {
                if (NetworkAction.AnyError(request))
                {
                    Log.Error("The comment failed: " + request.error);
                    Notice(request.error);
                    return;
                }
                var reply = MyJson.TryDeserializeReply<NetworkInfo>(request.text);
                if (reply is null)
                {
                    Log.Error(MyJson.Excerpt(request.text));
                    return;
                }
                if (reply.IsSuccess()) dialog?.Close(true);
                else Log.Error("The comment was refused: " + reply.message);
                Notice(reply.message ?? "");
            },
            new PostData("user_id", LoginData.userId),
            new PostData("password", LoginData.userPasswordHash),
            new PostData("work_id", item.id),
            new PostData("comment", comment),
            new PostData("reply_id", 0),
            new PostData("comment_id", 0));
    }

    /// <summary>Posts a workshop script on the level behaviour under the busy overlay; false when there is no level behaviour.</summary>
    private static bool Post(string page, Action<NetworkRequest> onAnswer, params PostData[] fields)
    {
        if (Level.Instance is not { } level || !level) return false;
        LoadingScreen.AddQueue();
        NetworkAction.Post(level, page, request =>
        {
            LoadingScreen.RemoveQueue();
            onAnswer(request);
        }, fields);
        return true;
    }

    private static void TopLeft(MyText text)
    {
        if (text.LocalText is { } label) label.Alignment = TextAnchor.UpperLeft;
    }

    /// <summary>Text from other players set inside a styled line, without the angle brackets that would make tags.</summary>
    public static string Plain(string? text) => (text ?? "").Replace("<", "", StringComparison.Ordinal).Replace(">", "", StringComparison.Ordinal);
}
