namespace Corvanth.Engine.UI;

/// <summary>One pooled row of the picker's list; it shows whichever item the dialog binds to it.</summary>
internal sealed class FilePickerRow : Selectable, IPointerClickHandler
{
    internal FilePickerDialog? Dialog;
    internal int Index = -1;
    internal Image? Background;
    internal Image? Icon;
    internal Text? NameText;
    internal Text? SizeText;
    internal Text? ModifiedText;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Index < 0 || Dialog is null) return;
        // Only the second click of a pair opens; a third one (already on the next folder's row) just selects.
        if (eventData.ClickCount == 2) Dialog.ActivateRow(Index);
        else Dialog.SelectRow(Index);
    }
}
