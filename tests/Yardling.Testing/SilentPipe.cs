namespace Yardling.Testing;

/// <summary>
/// A named pipe that no program writes to, standing where the game looks for a file: a reader that
/// opens it waits for a writer, and one that reads it waits for bytes. A fault that waits on it
/// would hang the test run, so a wait on the game is let go after a patience no busy machine
/// reaches, and the test fails instead.
/// </summary>
public static class SilentPipe
{
    public static void Make(string path) => UnixNames.MakePipe(path);

    /// <summary>
    /// Waits for <paramref name="task"/>. Should it still be running after <paramref name="patience"/>,
    /// a writer opens the pipe and closes it at once, so a reader stuck on it reads the pipe's end and
    /// goes on; once the task has ended, the wait fails, naming what waited.
    /// </summary>
    public static async Task<T> WaitAsync<T>(string path, Task<T> task, TimeSpan patience, string what)
    {
        try
        {
            return await task.WaitAsync(patience);
        }
        catch (TimeoutException)
        {
            // A reader waiting in its open counts as one: a writer that does not wait finds it and lets it go on.
            _ = UnixNames.OpenAndCloseToWrite(path);

            try
            {
                await task.WaitAsync(patience);
            }
            catch (Exception exception) when (exception is not TimeoutException)
            {
                // How it ended once let go does not matter: it waited.
            }

            throw new TimeoutException($"{what} still waited on the pipe at {path} after {patience.TotalSeconds} s");
        }
    }
}
