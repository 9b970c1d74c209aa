using System.Collections.Concurrent;

namespace Skyhaul.Engine.Timing;

/// <summary>Work handed over from other threads (SDK callbacks, downloads), run on the main loop.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void RunQueued(Action<Exception> onError)
    {
        // Only what was queued before this frame's turn; work posted meanwhile waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                onError(exception);
            }
        }
    }
}
