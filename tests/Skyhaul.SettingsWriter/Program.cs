using System.Globalization;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

// Usage: Skyhaul.SettingsWriter <settings file> <key count> <flush|frames|unframed>
//
// Writes an increasing counter into every key, one state after another, until it is killed. The
// first line on standard output says it has started writing. With "flush" each state is flushed
// and its number printed once it is on disk. Otherwise the store's own writer saves while states
// are written back to back, like frames that do nothing but write keys, so the writer's copy
// nearly always falls in the middle of one: with "frames" each state ends with the frame loop's
// end-of-frame call, with "unframed" nothing marks where a state ends. With "coins" the first key
// counts coins up by one a frame, as the game's count-ups do, each new count printed; SIGTERM,
// SIGINT and SIGHUP stop it the way they stop the game, and its last count is printed at exit.
const string Usage = "usage: Skyhaul.SettingsWriter <settings file> <key count> <flush|frames|unframed|coins>";
if (args.Length != 3 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var keyCount) || args[2] is not ("flush" or "frames" or "unframed" or "coins"))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
var mode = args[2];
var keys = Enumerable.Range(0, keyCount).Select(index => $"Key{index}").ToArray();

using var log = new EngineLog(new StandardErrorSink());
using var store = SettingsStore.Open(args[0], log);
var state = store.GetInt(keys[0], 0);
if (mode == "coins")
{
    var quit = false;
    using (QuitSignals.Register(() => Volatile.Write(ref quit, true), log))
    {
        Console.WriteLine("writing");
        while (!Volatile.Read(ref quit))
        {
            store.SetInt(keys[0], ++state);
            store.EndFrame();
            Console.WriteLine(state.ToString(CultureInfo.InvariantCulture));
        }
    }
    store.Dispose();
    Console.WriteLine($"stopped at {state.ToString(CultureInfo.InvariantCulture)}");
    return 0;
}
Console.WriteLine("writing");
while (true)
{
    state++;
    foreach (var key in keys)
    {
        store.SetInt(key, state);
    }
    switch (mode)
    {
        case "flush":
            store.Flush();
            Console.WriteLine(state.ToString(CultureInfo.InvariantCulture));
            break;
        case "frames":
            store.EndFrame();
            break;
    }
}

// Standard output carries the protocol with the test, so log lines go to standard error.
internal sealed class StandardErrorSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        // The signal's own line is expected; anything else on standard error fails the tests.
        if (!line.Contains(" received: closing the game", StringComparison.Ordinal))
            Console.Error.WriteLine($"{level}: {line}");
    }
}
