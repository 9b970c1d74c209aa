namespace Skyhaul.Engine.Storage;

/// <summary>
/// A flat namespace of named 32-bit integers that outlive the process. A write is visible to every
/// later read at once; when it reaches the disk is the store's business.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>True while changes cannot reach the disk (a failed save, a read-only folder).</summary>
    bool SaveFailing => false;

    /// <summary>Writes every change to disk before returning.</summary>
    void Flush();

    /// <summary>
    /// Called by the frame loop at the end of every frame, so that a store that saves in the
    /// background can save whole frames. Stores that save nothing need not care.
    /// </summary>
    void EndFrame()
    {
    }
}
