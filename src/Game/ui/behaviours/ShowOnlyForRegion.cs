using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Shows an object only in one language, or only on certain days of a month (a seasonal decoration).</summary>
public class ShowOnlyForRegion : Behaviour
{
    public bool isRegional = true;

    /// <summary>A language name, as <see cref="Texts.CurrentLanguage"/> holds it.</summary>
    public string m_RegionName = "";

    public GameObject? m_RegionObject;
    public int m_FromDay;
    public int m_ToDay;
    public int m_OfMonth;

    protected override void Start()
    {
        if (m_RegionObject is null || !m_RegionObject) return;
        m_RegionObject.SetActive(IsShown(Texts.CurrentLanguage, DateTime.UtcNow));
    }

    /// <summary>Whether the object shows in <paramref name="language"/> on the UTC date <paramref name="today"/>.</summary>
    public bool IsShown(string language, DateTime today)
    {
        if (isRegional && language != m_RegionName) return false;
        return today.Month == m_OfMonth && today.Day > m_FromDay && today.Day < m_ToDay;
    }
}
