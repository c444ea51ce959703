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

    public Task<T> Run<T>(Func<T> work)
    {
        if (!Inline)
        {
            return Task.Run(() =>
            {
                try
                {
                    return work();
                }
                finally
                {
                    Finished?.Invoke();
                }
            });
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
