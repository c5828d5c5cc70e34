using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>
/// The small overlay that shows, while the workshop queue holds tasks, the item at its head: its
/// icon, its name and whether it is being installed, updated or deleted. It only reads the queue.
/// </summary>
public class WorkshopFetchingPanel : Behaviour
{
    public CanvasGroup? panel;
    public MyImage? workImage;
    public MyText? workName;
    public MyText? workProgress;
    public CurrentWorkTask? currentTask;

    protected override void Start() => Close();

    protected override void Update()
    {
        List<CurrentWorkTask> queue = WorkshopRegistry.currentTasks;
        if (queue.Count > 0 && queue[0] is { } head) Open(head);
        else Close();
    }

    /// <summary>Shows the task; a new task clears the icon and fetches its own once.</summary>
    public void Open(CurrentWorkTask task)
    {
        if (task?.item is not { } item) return;
        if (!ReferenceEquals(task, currentTask))
        {
            currentTask = task;
            MenuControls.SetIcon(workImage?.Image, null);
            if (Level.Instance is { } level && level)
            {
                NetworkAction.GetImage(level, item.workIcon, (_, sprite) =>
                {
                    // A picture that arrives after the panel moved on to another task is not shown.
                    if (ReferenceEquals(currentTask, task) && workImage is not null && workImage) MenuControls.SetIcon(workImage.Image, sprite);
                }, true);
            }
            if (workName is not null && workName) workName.text = item.workName ?? "";
            if (workProgress is not null && workProgress) workProgress.text = task.action.ToString();
        }
        panel.State(true);
    }

    public void Close() => panel.State(false);
}
