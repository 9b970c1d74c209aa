using System.Globalization;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

// Usage: Skyhaul.SettingsWriter <settings file> <key count> <flush|background>
//
// Writes an increasing counter into every key, one state after another, until it is killed. The
// first line on standard output says it has started writing. With "flush" each state is flushed
// and its number printed once it is on disk; with "background" the store's own writer saves, one
// state per millisecond like a game writing a key every frame.
if (args.Length != 3 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var keyCount) || args[2] is not ("flush" or "background"))
{
    Console.Error.WriteLine("usage: Skyhaul.SettingsWriter <settings file> <key count> <flush|background>");
    return 2;
}
var flushEachState = args[2] == "flush";
var keys = Enumerable.Range(0, keyCount).Select(index => $"Key{index}").ToArray();

using var log = new EngineLog(new StandardErrorSink());
using var store = SettingsStore.Open(args[0], log);
var state = store.GetInt(keys[0], 0);
Console.WriteLine("writing");
while (true)
{
    state++;
    foreach (var key in keys)
    {
        store.SetInt(key, state);
    }
    if (flushEachState)
    {
        store.Flush();
        Console.WriteLine(state.ToString(CultureInfo.InvariantCulture));
    }
    else
    {
        Thread.Sleep(TimeSpan.FromMilliseconds(1));
    }
}

// Standard output carries the protocol with the test, so log lines go to standard error.
internal sealed class StandardErrorSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine($"{level}: {line}");
}
