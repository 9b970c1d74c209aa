using Skyhaul.Engine.Net;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.CrossPromo;

/// <summary>
/// Banner images: from memory when this run already holds the version, else from the cache file in
/// the persistent data folder, else from the network; and the sweep of files unused for 30 days.
/// </summary>
public sealed partial class Zelto_Manager
{
    private const long ThirtyDaysInTicks = 25_920_000_000_000;

    public bool NeedToDownload(string URL, int TimeStamp)
    {
        if (CachedURLs.TryGetValue(URL, out var held))
        {
            if (held == TimeStamp)
            {
                DebugLog("Don't need to re-download " + URL + " because we have it stored in a list and the timestamp is up to date!");
                return false;
            }
            DebugLog("We need to re-download " + URL + " because it's out of date!");
            return true;
        }
        DebugLog("We need to download " + URL + " because we haven't cached it yet!");
        return true;
    }

    public void SetCachedTexture(string URL, int TimeStamp, Picture DLTexture)
    {
        CachedTextures[URL] = DLTexture;
        CachedURLs[URL] = TimeStamp;
    }

    /// <summary>
    /// Loads one banner image and hands its texture to <paramref name="store"/>: the loaded one, or a
    /// blank one when the image cannot be had. Nothing of a failed download stays on disk.
    /// </summary>
    private IEnumerator<Wait> LoadBannerImage(string imageUrl, bool backscreen, Action<Picture> store)
    {
        var set = backscreen ? "Backscreen" : "Main";
        Action<string> names = backscreen ? Runtime.Log.Info : DebugLog;
        var web = WebClient.Of(Runtime);
        var folder = Runtime.Host.PersistentDataPath;
        var fileMayBeRead = true;
        while (true)
        {
            // 1-2. Split off the stamp; a version held in memory is served as it is.
            var (baseUrl, stamp) = CacheNames.Split(imageUrl);
            if (!NeedToDownload(baseUrl, stamp))
            {
                store(CachedTextures[baseUrl]);
                yield break;
            }
            DebugLog((backscreen ? "Re-downloading (backscreen) " : "Re-downloading (main) ") + baseUrl);

            // 3. The file's name and place.
            var (stem, extension) = CacheNames.Parts(baseUrl);
            var fileName = CacheNames.FileName(baseUrl, stamp);
            var fullPath = FolderFiles.PathInside(folder, fileName);
            names("Filename: " + stem);
            names("Filetype: " + extension);
            names("FullFilename: " + fileName);
            names("LocalName: " + fullPath);
            var rewrite = false;

            // 4-5. The file when there is one to read, else the network.
            WebRequest request;
            if (fileMayBeRead && UseCaching && fullPath is not null && File.Exists(fullPath))
            {
                DebugLog(backscreen ? "A local file was found and caching is enabled!" : "A local file was found and caching is enabled! (Main)");
                request = web.ReadImageFile(folder, fileName);
            }
            else
            {
                DebugLog((backscreen ? "Re-downloading banner from URL: " : "Re-downloading (main) banner from URL: ") + imageUrl);
                request = web.GetImage(imageUrl);
                rewrite = true;
            }
            yield return Wait.Until(() => request.IsDone);

            // 6. An unreadable file is deleted and the image fetched once from the network; a
            // network failure ends this banner with its blank texture.
            if (request.Error is { } error)
            {
                DebugLog("Zelto Image (" + set + ") Error: " + error);
                if (!rewrite)
                {
                    DebugLog("Zelto Image (" + set + ") is corrupt and will be deleted!");
                    TryDelete(fullPath!);
                    fileMayBeRead = false;
                    continue;
                }
                Runtime.Log.Warning($"Zelto banner image not loaded: {FeedDocument.Printable(imageUrl)}: {error}");
                store(Blank());
                yield break;
            }

            // 7. The bytes decoded, so they are kept; a file that was read gets a fresh use time.
            if (rewrite)
            {
                DebugLog("Zelto Image (" + set + ") WritingAllBytes!");
                if (fullPath is not null)
                    WriteWhole(fullPath, request.Bytes!);
            }
            else
            {
                DebugLog("Zelto Image (" + set + ") SettingLastWriteTime!");
                try
                {
                    File.SetLastWriteTimeUtc(fullPath!, UtcNow());
                }
                catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
                {
                    DebugLog("Zelto Image (" + set + ") File IO Exception with set last write time: " + problem.Message);
                }
            }
            SetCachedTexture(baseUrl, stamp, request.Picture!);
            store(request.Picture!);
            yield break;
        }
    }

    /// <summary>
    /// Deletes the banner files directly in the persistent data folder that were last used 30 days
    /// ago or earlier. Only files with the cache's own names are touched, and never a link.
    /// </summary>
    public void CleanOldCacheData()
    {
        CacheCleanedThisSession = true;
        DebugLog("Cleaning old cache data!");
        var folder = Runtime.Host.PersistentDataPath;
        if (string.IsNullOrEmpty(folder))
        {
            DebugLog("Application data path was null or empty!");
            return;
        }
        FileInfo[] files;
        try
        {
            files = new DirectoryInfo(folder).GetFiles("*", SearchOption.TopDirectoryOnly);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (files.Length == 0)
        {
            DebugLog("No files found in data directory! (Probably a clean install)");
            return;
        }
        var now = UtcNow().Ticks;
        foreach (var file in files)
        {
            if (file.Attributes.HasFlag(FileAttributes.ReparsePoint) || !CacheNames.IsCacheFile(file.Name))
                continue;
            if (now >= file.LastWriteTimeUtc.Ticks + ThirtyDaysInTicks)
                TryDelete(file.FullName);
        }
    }

    // Written under a temporary name and renamed, so the file is whole or absent, never cut off.
    private void WriteWhole(string path, byte[] bytes)
    {
        var temporary = Path.Combine(Path.GetDirectoryName(path)!, CacheNames.TemporaryName(Path.GetFileName(path)));
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            File.SetLastWriteTimeUtc(path, UtcNow());
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"Zelto banner not cached: {problem.Message}");
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            // What cannot be deleted now is left to the sweep.
        }
    }
}
