namespace Tarnvel;

/// <summary>One skill: its key (also its icon's name), shown texts, maximum level, base cost and the level, kept scrambled in memory.</summary>
public class Skill
{
    public string id;
    public string name;
    public string description;
    public int maxLevel;
    public int cost;
    private int realLevel = Sneaky.sneak(0);

    public Skill(string id, string name, string description, int maxLevel, int cost)
    {
        this.id = id;
        this.name = name;
        this.description = description;
        this.maxLevel = maxLevel;
        this.cost = cost;
    }

    public int level
    {
        get => Sneaky.expose(realLevel);
        set => realLevel = Sneaky.sneak(value);
    }

    /// <summary>The experience the next upgrade costs: cost + (cost x level)^2 / cost, that is cost x (1 + level^2).</summary>
    public int getCost()
    {
        float step = (float)cost * level;
        return cost + (int)(step * step) / cost;
    }

    /// <summary>The level as a fraction of the maximum, 0 to 1.</summary>
    public float factor => maxLevel > 0 ? (float)level / maxLevel : 0f;
}
