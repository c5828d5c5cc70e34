namespace Tarnvel;

/// <summary>The skills screen's refreshes; the screen reads <see cref="Player.skills"/> when it draws.</summary>
public static class SkillsUI
{
    /// <summary>The skills screen; it sets this when it is built (-1 for all skills, -2 for the experience, else a skill index).</summary>
    public static Action<int>? view;

    public const int AllSkills = -1;
    public const int Experience = -2;

    public static void updateSkills() => view?.Invoke(AllSkills);

    public static void updateExperience() => view?.Invoke(Experience);

    public static void updateLevel(int index) => view?.Invoke(index);
}
