namespace Tidefray.Engine;

/// <summary>
/// Background work that the first frame does not need (filling the sounds from their cache, starting the built-in
/// score service) waits here until the program has shown its first frame, so that it does not compete with the
/// window opening and the first scene for the processor and the memory system. The gate is open unless the
/// program closes it at start (tests and tools never wait); the program opens it after its first frame, or when it
/// ends without one.
/// </summary>
public static class FirstFrameGate
{
    private static volatile TaskCompletionSource s_gate = OpenGate();

    /// <summary>Completes once the first frame is shown (at once while the gate is open).</summary>
    public static Task Passed => s_gate.Task;

    /// <summary>Holds back what waits on <see cref="Passed"/> until <see cref="Open"/>.</summary>
    public static void Close()
    {
        if (s_gate.Task.IsCompleted) s_gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Lets the held-back work go (calling it again does nothing).</summary>
    public static void Open() => s_gate.TrySetResult();

    private static TaskCompletionSource OpenGate()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        gate.SetResult();
        return gate;
    }
}
