/*
 * Runs a publication as a chain of callbacks on NetworkManager.tool. ConfirmPublishingPanel leads
 * to PublishWork, which checks the fields through Refusal, finds or zips the content and starts
 * its upload; that upload's callback starts the icon's, and IconUploaded posts the record, last
 * because it needs both addresses. The uploading flag is raised in PublishWork and has to be
 * lowered wherever the chain ends. Each network step adds one LoadingScreen queue entry, which its
 * own callback removes, and outcomes are reported through Finish.
 */
using System.Collections;
using Corvanth.Engine;

namespace Tarnvel.Mods;

/// <summary>
/// Publishes a local map, mod or language pack to the workshop: a confirmation dialog, then the
/// field checks, the content (a folder packed as one zip) and the icon uploaded to the upload host,
/// and the item record posted to the workshop's item script, whose answer is the menu notice.
/// </summary>
public static class PublishPanel
{
    public const string ItemSetPage = "vq-login/vq-workshop/workshop-item-set.php";
    public const string ArchivesFolder = "/archives/";
    /// <summary>
    /// One fixed name can serve each packed folder because uploading admits one publication at a
    /// time and PublishWork deletes a leftover before packing.
    /// </summary>
    public const string ZipName = "map.zip";
    public const string ErrorIcon = "Textures/Icons/error";

    /// <summary>
    /// These texts reach the player as they stand, without Texts.Loc; Refusal also returns them as
    /// its result.
    /// </summary>
    public const string IconMissing = "Icon is null!";
    public const string TypeMissing = "Type is null!";
    public const string DescriptionLength = "Desctiption should be 3-4000 long!";
    public const string NameLength = "Name should be 3-100 long!";
    public const string AngleSign = "You can't use \"<>\" sign!";
    public const string BarSign = "You can't use \"|\" sign!";
    public const string NoContentId = "No content id!";
    public const string NoDirectory = "Directory doesn't exists!";
    public const string NoContent = "Content is null";
    public const string AlreadyUploading = "Already uploading!";
    public const string Unauthorized = "Can't publish by unauthorized user!";
    public const string ContentDeclined = "Your file was declined by server.";
    public const string IconDeclined = "Your icon was declined by server.";

    /// <summary>A publication is under way.</summary>
    public static bool uploading;

    /// <summary>The menu notice (text, icon); tests listen in here.</summary>
    public static Action<string, string> menuNotice = RegisterUI.openError;

    /// <summary>The upload of one file (path, file information, callback with the public address or ""); the upload host by default.</summary>
    public static Func<string, string, Action<string>, IEnumerator> upload = ReadWrite.UploadToCatbox;

    /// <summary>The confirmation dialog; nothing opens when neither a folder nor a file is at the content path.</summary>
    public static DialogPanel? ConfirmPublishingPanel(string name, string description, string type, string content, string contentId, string icon)
    {
        if (!ContentExists(content)) return null;
        Sprite? picture = null;
        // The sprite is only a preview. If the icon is missing or can't be read, the dialog opens
        // without it, and PublishWork still gets the path.
        try
        {
            if (!string.IsNullOrEmpty(icon) && File.Exists(icon)) picture = ReadWrite.ToSprite(ReadWrite.ReadTextureFromFile(icon, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("The icon " + icon + " could not be read: " + e.Message);
        }
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("CONFIRM_PUBLISH"),
        [
            new DialogParent(
            [
                new DialogText(name + "\n\n" + description, true, text =>
                {
                    // Name and description are free text, so tags in them are shown as typed and
                    // not applied.
                    if (text.LocalText is { } label) label.RichTextEnabled = false;
                }),
                new DialogImage("", picture, null),
            ]),
            new DialogParent(
            [
                new DialogButton(Texts.Loc("PUBLISH"), () => PublishWork(name.Trim(), description.Trim(), type.Trim(), content, contentId.Trim(), icon), low: true, bottom: true),
                new DialogButton(Texts.Loc("CANCEL"), () => dialog?.Close(true), low: false, bottom: true),
            ]),
        ]);
        dialog.Open(true);
        return dialog;
    }

    /// <summary>The first rule the fields break, or null when they pass (the upload state not included).</summary>
    public static string? Refusal(string name, string des, string type, string content, string contentId, string iconPath, bool wasUploading)
    {
        // Null counts as empty, so a missing text is reported by the rules below instead of
        // throwing.
        name ??= "";
        des ??= "";
        type ??= "";
        content ??= "";
        contentId ??= "";
        // The order of the tests decides which message is given when several fail: a two-letter
        // name with a two-letter description reports DescriptionLength.
        if (string.IsNullOrEmpty(iconPath)) return IconMissing;
        if (type.Length == 0) return TypeMissing;
        // Both limits are allowed: 3 and 4000 characters pass, 2 and 4001 don't. The name's limits
        // work the same way.
        if (des.Length is < 3 or > 4000) return DescriptionLength;
        if (name.Length is < 3 or > 100) return NameLength;
        // The icon's path is left out because it is never posted; the record carries the address
        // its upload returns.
        string[] fields = [name, des, type, contentId, content];
        if (Array.Exists(fields, f => f.Contains("<>", StringComparison.Ordinal))) return AngleSign;
        if (Array.Exists(fields, f => f.Contains('|', StringComparison.Ordinal))) return BarSign;
        if (contentId.Length == 0) return NoContentId;
        if (!ContentExists(content)) return NoDirectory;
        if (content.Length == 0) return NoContent;
        // The state is tested after the fields, so a mistake in the form is named first. It comes
        // in as a parameter because PublishWork has already raised the flag by the time it calls
        // here.
        if (wasUploading) return AlreadyUploading;
        if (OfflineSession.Offline) return Unauthorized;
        return null;
    }

    /// <summary>Checks the fields and, when they pass, uploads the content and the icon and posts the item record.</summary>
    public static void PublishWork(string name, string des, string type, string content, string contentId, string iconPath)
    {
        // Read before the flag is raised; afterwards it would be true for each call, and each one
        // would be refused as already uploading.
        bool wasUploading = uploading;
        uploading = true;
        string? refusal = Refusal(name, des, type, content, contentId, iconPath, wasUploading);
        if (refusal is not null)
        {
            // A refused attempt leaves a publication already under way (and its flag) alone.
            uploading = wasUploading;
            Finish(refusal);
            return;
        }
        // Both uploads and the post run on this object, so without one the attempt ends before
        // anything is packed.
        if (NetworkManager.tool is not { } owner || !owner)
        {
            uploading = false;
            Log.Error("There is no network object to publish on.");
            Finish(ContentDeclined);
            return;
        }

        string file;
        bool zipped = false;
        try
        {
            // A single file is uploaded from where it lies. Anything else is taken as a folder,
            // since Refusal has just made sure that one of the two exists. zipped marks the
            // archive made here, so that the cleanup later never deletes the player's own file.
            if (ReadWrite.FileExists(content, true))
            {
                file = ReadWrite.PATH + "/" + content.TrimStart('/');
            }
            else
            {
                ReadWrite.CreateFolder(ArchivesFolder, true);
                file = ReadWrite.PATH + ArchivesFolder + ZipName;
                if (File.Exists(file)) File.Delete(file);
                // The leading slash is cut so that exactly one stands after the base path:
                // "/mods/7/" and "mods/7/" give the same folder.
                ReadWrite.Compress(ReadWrite.PATH + "/" + content.TrimStart('/'), file);
                zipped = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No queue entry has been added yet, so only the flag has to be undone.
            uploading = false;
            Log.Error("Could not pack " + content + " for the workshop: " + e.Message);
            Finish(ContentDeclined);
            return;
        }

        // Goes with both uploads; type "mod" and content id "42" give "mod_42_".
        string fileInfo = type + "_" + contentId + "_";
        // Added before the coroutine starts and removed first thing in its callback, on failure
        // too; the two calls must stay paired.
        LoadingScreen.AddQueue();
        owner.StartCoroutine(upload(file, fileInfo, contentUrl =>
        {
            LoadingScreen.RemoveQueue();
            if (string.IsNullOrEmpty(contentUrl))
            {
                uploading = false;
                Finish(ContentDeclined);
                return;
            }
            Log.Info("Content: " + contentUrl);
            LoadingScreen.AddQueue();
            if (owner) owner.StartCoroutine(upload(iconPath, fileInfo, iconUrl => IconUploaded(owner, iconUrl, contentUrl, name, des, type, contentId)));
            // The archive has been uploaded by now. A failed delete can be ignored, because the
            // next packing removes a leftover first.
            if (zipped)
            {
                try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }));
    }

    /// <summary>
    /// Ends the icon's upload and, given an address, posts the record. If the icon is declined the
    /// publication stops, but the content already sent stays on the upload host.
    /// </summary>
    private static void IconUploaded(Behaviour owner, string iconUrl, string contentUrl, string name, string des, string type, string contentId)
    {
        LoadingScreen.RemoveQueue();
        if (string.IsNullOrEmpty(iconUrl))
        {
            uploading = false;
            Finish(IconDeclined);
            return;
        }
        Log.Info("Icon: " + iconUrl);
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, ItemSetPage, request =>
            {
                LoadingScreen.RemoveQueue();
                // Lowered before the answer is examined, so that each of the endings below leaves
                // the way free for another publication.
                uploading = false;
                if (NetworkAction.AnyError(request))
                {
                    Log.Error("The publication failed: " + request.error);
                    Finish(request.error);
                    return;
                }
                var reply = MyJson.TryDeserializeReply<NetworkInfo>(request.text);
                // An answer that doesn't parse is shown as an excerpt, so the player still sees
                // what the server sent.
                if (reply is null)
                {
                    Log.Error("The publication's answer did not read: " + MyJson.Excerpt(request.text));
                    Finish(MyJson.Excerpt(request.text));
                    return;
                }
                Log.Info("The publication's answer: " + reply.message);
                // The server's message is shown whether it accepts or refuses the item; this code
                // doesn't tell the two apart.
                Finish(reply.message ?? "");
            },
            new PostData("user_id", LoginData.userId),
            new PostData("password", LoginData.userPasswordHash),
            new PostData("icon", iconUrl),
            new PostData("name", name),
            new PostData("description", des),
            new PostData("type", type),
            new PostData("content", contentUrl),
            new PostData("content_id", contentId),
            new PostData("price", "0"));
    }

    /// <summary>A folder or a file stands at the path under the data folder.</summary>
    private static bool ContentExists(string? content)
    {
        // Empty counts as missing without asking the disk. A path the file layer rejects with an
        // exception counts as missing too, so the confirmation doesn't open and Refusal gives
        // NoDirectory.
        if (string.IsNullOrEmpty(content)) return false;
        try
        {
            return ReadWrite.FolderExists(content, true) || ReadWrite.FileExists(content, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("The content path " + content + " was refused: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Closes before it notifies, so that the close can't hit what menuNotice opens.
    /// </summary>
    private static void Finish(string message)
    {
        DialogBuilder.Close(true);
        menuNotice(message, ErrorIcon);
    }
}
