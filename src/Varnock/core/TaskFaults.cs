using Lantern;

namespace Varnock.Core;

/// <summary>Reports the failure of a task nobody awaits, which would otherwise go unseen.</summary>
internal static class TaskFaults
{
    /// <summary>When <paramref name="task"/> fails, its error goes to the engine's exception log with <paramref name="context"/>.</summary>
    public static void ReportFailure(Task task, EngineObject? context) =>
        task.ContinueWith(
            t => Engine.ReportException(t.Exception!.InnerException ?? t.Exception, context),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
}
