using Corvanth.Engine;

namespace Tarnvel;

/// <summary>An empty marker authored screens put on widgets; it does nothing.</summary>
public class ColorizeUI : Behaviour;
