using System.Runtime.CompilerServices;

namespace Tidefray.ScoreServer.Http;

/// <summary>
/// The stand-alone service runs each request on the thread that read it from its socket (Kestrel's inline
/// scheduling, and the sockets' own completions inline on their event threads: see Program.cs). Such a thread
/// serves many connections, so nothing may block or burn the processor on it: a database call that may block
/// (SQLite), a password hash, a large board update. <see cref="LeaveAsync"/> moves the caller to the thread pool
/// when it runs on such a thread and costs nothing on the pool. Every await that can finish on a socket (a
/// request body still arriving, a PostgreSQL answer) may come back on one, so the call goes after it.
/// </summary>
internal static class IoThreads
{
    /// <summary>Awaited: continues on the thread pool.</summary>
    public static LeaveAwaitable LeaveAsync() => default;

    public readonly struct LeaveAwaitable : ICriticalNotifyCompletion
    {
        public LeaveAwaitable GetAwaiter() => this;

        public bool IsCompleted => Thread.CurrentThread.IsThreadPoolThread;

        public void GetResult() { }

        public void OnCompleted(Action continuation) => ThreadPool.QueueUserWorkItem(static c => c(), continuation, preferLocal: false);

        public void UnsafeOnCompleted(Action continuation) => ThreadPool.UnsafeQueueUserWorkItem(static c => c(), continuation, preferLocal: false);
    }
}
