namespace Tarnvel;

/// <summary>The skills screen's refreshes; the screen reads <see cref="Player.skills"/> when it draws.</summary>
public static class SkillsUI
{
    /// <summary>The skills screen; it sets this when it is built (-1 for all skills, -2 for the experience, else a skill index).</summary>
    public static Action<int>? view;

    public const int AllSkills = -1;
    public const int Experience = -2;

    /// <summary>The skills screen is open beside the inventory.</summary>
    public static bool state;

    /// <summary>Built by the inventory screen; the screen's panel comes with the skills screen itself.</summary>
    public static void Build() => state = false;

    public static void open()
    {
        state = true;
        updateSkills();
    }

    public static void close() => state = false;

    public static void updateSkills() => view?.Invoke(AllSkills);

    public static void updateExperience() => view?.Invoke(Experience);

    public static void updateLevel(int index) => view?.Invoke(index);
}
