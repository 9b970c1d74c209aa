using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine.Storage;

/// <summary>The runtime's view of the settings store: every read and write on the main thread only.</summary>
internal sealed class MainThreadSettings(ISettingsStore inner, MainThreadQueue mainThread) : ISettingsStore
{
    public int GetInt(string key, int defaultValue)
    {
        mainThread.Guard("The settings store");
        return inner.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        mainThread.Guard("The settings store");
        inner.SetInt(key, value);
    }

    public bool HasKey(string key)
    {
        mainThread.Guard("The settings store");
        return inner.HasKey(key);
    }

    // Read every frame by the notice that progress cannot be saved; the flag is safe from any thread.
    public bool SaveFailing => inner.SaveFailing;

    public void Flush() => inner.Flush();

    public void EndFrame() => inner.EndFrame();
}
