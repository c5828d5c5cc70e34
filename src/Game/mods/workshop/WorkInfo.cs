namespace Tarnvel.Mods;

/// <summary>The record of an installed workshop item ("info.json").</summary>
public class WorkInfo
{
    public string workId = "";
    public string workUser = "";
    public string workIcon = "";
    public string workName = "";
    public string workDescription = "";
    public string workType = "";
    public string workContent = "";
    public string workContentId = "";
    public string workDate = "";
    public string workVersion = "";
}
