using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Makes the links of a rich-text label clickable: a web link opens in the browser, a "copy:" link
/// puts its text on the clipboard, and every link raises <see cref="ClickedOnLink"/> with its visible
/// text. Only text the game wrote counts: the label's authored text and text set through
/// <see cref="SetText"/>. Anything else found in the label (a chat line, a comment, a name written
/// straight into it) is left inert, because a player could otherwise plant a link that opens a page
/// or fills someone's clipboard. (Input fields show typed text without rich text, so no links.)
/// </summary>
public class TextLinkHandler : UIBehaviour, IPointerClickHandler
{
    public const string CopyPrefix = "copy:";

    private Text? _tmpTextBox;
    private Canvas? _canvasToCheck;
    private Camera? _cameraToUse;
    private string? trustedText;

    /// <summary>Runs with the visible text of every link clicked on a label the game wrote.</summary>
    public static event Action<string>? ClickedOnLink;

    protected override void Awake()
    {
        base.Awake();
        _tmpTextBox = GetComponent<Text>();
        _canvasToCheck = GetComponentInParent<Canvas>();
        _cameraToUse = _canvasToCheck is null || _canvasToCheck.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : _canvasToCheck.RootCanvas.WorldCamera;
        if (_tmpTextBox is not null) trustedText = _tmpTextBox.Value;
    }

    /// <summary>Writes game text into the label; its links work.</summary>
    public void SetText(string value)
    {
        _tmpTextBox ??= GetComponent<Text>();
        if (_tmpTextBox is null) return;
        _tmpTextBox.Value = value ?? "";
        trustedText = _tmpTextBox.Value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_tmpTextBox is null || !_tmpTextBox) return;
        if (!_tmpTextBox.TryGetLinkAt(eventData.Position, _cameraToUse, out string id, out string visible)) return;
        if (trustedText is null || !string.Equals(trustedText, _tmpTextBox.Value, StringComparison.Ordinal))
        {
            Log.Warning($"Ignored a link in '{Name}': the text was not written by the game.");
            return;
        }
        Follow(id, visible);
    }

    /// <summary>What a click on a link of game text does.</summary>
    public static void Follow(string id, string visibleText)
    {
        if (id.StartsWith("http://", StringComparison.Ordinal) || id.StartsWith("https://", StringComparison.Ordinal)) Browser.OpenUrl(id);
        else if (id.StartsWith(CopyPrefix, StringComparison.Ordinal)) MiscExtensions.CopyTextToClipboard(id.Replace(CopyPrefix, "", StringComparison.Ordinal));
        ClickedOnLink?.Invoke(visibleText);
    }
}
