namespace Tarnvel;

/// <summary>A separator line.</summary>
public class DialogSplit : DialogComponent;
