namespace Platform.Threading;

public static class TaskExtensions
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the frame thread once <paramref name="task"/> ends
    /// (completed, failed or cancelled). A task that has already ended is handed over at once, so
    /// its continuation runs at the next hand-over point of the current frame.
    /// </summary>
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(t => MainThread.Post(() =>
        {
            try
            {
                continuation(t);
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
                throw;
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        ((Task)task).ContinueWithOnMainThread(_ => continuation(task));
}
