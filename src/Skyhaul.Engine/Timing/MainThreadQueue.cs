using System.Collections.Concurrent;

namespace Skyhaul.Engine.Timing;

/// <summary>
/// Work handed over from other threads (SDK callbacks, downloads), run on the main loop; and the
/// guard that catches game state touched from any other thread than the one the runtime was made on.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ConcurrentQueue<string> _violations = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public void Post(Action action) => _queue.Enqueue(action);

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Every touch of game state from another thread so far; tests fail on any.</summary>
    public IReadOnlyCollection<string> Violations => _violations;

    /// <summary>
    /// Throws when called off the main thread, and remembers it: a callback that reaches a scene
    /// object, the settings or the UI without being moved to the main loop first stops there, and
    /// cannot pass unnoticed even when the thread that made it swallows the exception.
    /// </summary>
    public void Guard(string what)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId)
            return;
        var message = $"{what} touched from thread {Environment.CurrentManagedThreadId}, not the main thread; post it to the main loop.";
        _violations.Enqueue(message);
        throw new WrongThreadException(message);
    }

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

/// <summary>Game state was touched from a thread other than the main one.</summary>
public sealed class WrongThreadException(string message) : InvalidOperationException(message);
