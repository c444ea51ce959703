namespace Quillora.Engine;

/// <summary>
/// Work taken off the main thread. In a window it runs on the thread pool and the game polls the task
/// once a frame; the headless host runs it inline, because it steps frames without waiting and a
/// test must see the same frames whatever the machine's speed.
/// </summary>
public sealed class BackgroundWork
{
    /// <summary>True where frames are stepped, not timed: the work is done inside <see cref="Run{T}"/>.</summary>
    public bool Inline { get; set; }

    /// <summary>Called on the worker's thread when a piece of work ends, so a sleeping window wakes for it.</summary>
    public Action? Finished { get; set; }

    /// <summary>Wakes a sleeping window now, for something that ended off the main thread (a reply); safe from any thread.</summary>
    public void Wake() => Finished?.Invoke();

    public Task<T> Run<T>(Func<T> work)
    {
        if (!Inline)
        {
            var task = Task.Run(work);
            // Woken once the task reads as completed: a wake from inside the work could come before
            // that, and the loop would look, find it still running, and sleep on.
            task.ContinueWith(static (_, state) => ((BackgroundWork)state!).Wake(), this, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return task;
        }
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }
}
