namespace Tarnvel;

/// <summary>Base of the per-kind held-item statistics, authored on view-model templates.</summary>
[Serializable]
public class UseableStats
{
}
