namespace Kestra.Platform;

/// <summary>
/// Work for a worker thread whose result the main thread takes: a routine yields it and resumes once
/// it is done. <see cref="IsDone"/> and <see cref="Result"/> change only while the frame pumps the
/// main-thread queue, and a headless frame waits for the work, so the result lands on the same frame
/// every run.
/// </summary>
public sealed class BackgroundJob<T> : Routines.ICompletion
{
    public bool IsDone { get; private set; }

    /// <summary>What the work answered; default until done, or when it threw.</summary>
    public T? Result { get; private set; }

    /// <summary>What the work threw, if it did.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Starts the work on a worker thread at once.</summary>
    public BackgroundJob(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        BackgroundWork.Track(Task.Run(() =>
        {
            T? result = default;
            Exception? error = null;
            try { result = work(); }
            catch (Exception e) { error = e; }
            MainThread.Post(() =>
            {
                Result = result;
                Error = error;
                IsDone = true;
            });
        }));
    }
}
