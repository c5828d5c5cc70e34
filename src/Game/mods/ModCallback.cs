/*
 * Names script events: ModsManager takes a member's name with nameof and looks up a script method
 * of exactly that name, so renaming a member cuts off the scripts that define it. The descriptions
 * play no part in the dispatch; ModCallbackDescriptions reads them by reflection. A script method
 * whose parameter count differs from the arguments passed is skipped.
 */
using System.ComponentModel;

namespace Tarnvel;

/// <summary>
/// The callback events mod scripts receive, by method name. Each carries its description for the
/// script editor: argument list, argument types, text, and for a method that returns a value a
/// fourth part, joined by "|".
/// </summary>
public enum ModCallback
{
    /// <summary>
    /// ModsManager.TriggerOnModLoaded appends both arguments separately for each script; subscribed
    /// scopes belong to no mod and get two nulls.
    /// </summary>
    [Description("(script, mod)|class VyxScript.VyxScriptWrapper, class Tarnvel.ModData|Core method, is called when any mod initialized/downloaded/updated/removed. Although it is called when on any mod change you will always receive your own script and mod data. Recommend to cache this values")]
    OnModLoadedCallback = 0,

    /// <summary>
    /// GlobalModRunner raises it, skipping the tick while the scene name is empty or "setup".
    /// </summary>
    [Description("()||Called every 5 seconds. I highly recommend to avoid this method and use it only for tests, because it can cause serious framerate drops")]
    TickCallback = 1,

    [Description("(playerObj)|class Tarnvel.Player|Called when new player spawned")]
    OnPlayerCreatedCallback = 2,

    [Description("()||Called before all NetworkSpawns")]
    OnNetworkReadyCallback = 3,

    [Description("()||Called after all NetworkSpawns")]
    OnNetworkReadyEndCallback = 4,

    [Description("(connId)|int|Called when local client fully connected (Not called on the server unless local client is server)")]
    OnPlayerConnectedCallback = 5,

    [Description("()||Called on local client disconnect (Not called on the server unless local client is server)")]
    OnDisconnectCallback = 6,

    [Description("(connId)|int|Called on client disconnect (Called only on server)")]
    OnPlayerDisconnectedServerCallback = 7,

    [Description("(connId)|int|Called on client connected (Called only on server)")]
    OnPlayerConnectedServerCallback = 8,

    [Description("(view, life)|class Tarnvel.MyView, class Tarnvel.Life|Called when any player dies (Called only on server)")]
    OnPlayerDieServerCallback = 9,

    [Description("(view, life)|class Tarnvel.MyView, class Tarnvel.Life|Called when local player dies")]
    OnPlayerDieLocalCallback = 10,

    /// <summary>
    /// Only a boolean false vetoes the message; null or any other result lets it pass. One veto is
    /// enough, yet the remaining scripts still run.
    /// </summary>
    [Description("(text, type, connId)|string, int, int|Called when remote client wants to write something in the chat. method is returnable. So if you want to prevent message sending return false (Called only by server)|return bool")]
    OnChatMessageServerCallback = 11,

    [Description("(sceneName)|string|Called everytime when scene switch happens")]
    OnSceneChangedCallback = 12,
}
