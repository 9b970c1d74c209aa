using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Skyhaul.Game.CrossPromo;

/// <summary>
/// Names of banner files in the persistent data folder. The name comes from a feed address, so it
/// is reduced to letters, digits and "-", bounded in length and given a short hash of the whole
/// address: no feed can name a path outside the folder, a hidden file or a device, and two
/// addresses never share a file.
/// </summary>
internal static partial class CacheNames
{
    private const int MaxStemLength = 40;

    public static (string Base, int Stamp) Split(string imageUrl)
    {
        var query = imageUrl.IndexOf('?', StringComparison.Ordinal);
        if (query < 0)
            return (imageUrl, 0);
        var rest = imageUrl[(query + 1)..];
        var next = rest.IndexOf('?', StringComparison.Ordinal);
        var stampText = next < 0 ? rest : rest[..next];
        var stamp = int.TryParse(stampText, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        return (imageUrl[..query], stamp);
    }

    /// <summary>The stem and extension of the file for <paramref name="baseUrl"/>, as in "banner-1a2b3c4d" and ".png".</summary>
    public static (string Stem, string Extension) Parts(string baseUrl)
    {
        var path = Uri.TryCreate(baseUrl, UriKind.Absolute, out var address) ? address.AbsolutePath : baseUrl;
        var segment = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = segment.LastIndexOf('.');
        var extension = dot > 0 && ExtensionPattern().IsMatch(segment[(dot + 1)..]) ? "." + segment[(dot + 1)..].ToLowerInvariant() : "";
        var stemText = dot > 0 ? segment[..dot] : segment;
        var stem = new StringBuilder();
        foreach (var c in stemText)
        {
            if (stem.Length == MaxStemLength)
                break;
            stem.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        }
        var safe = stem.ToString().Trim('-');
        return ((safe.Length == 0 ? "banner" : safe) + "-" + ShortHash(baseUrl), extension);
    }

    public static string FileName(string baseUrl, int stamp)
    {
        var (stem, extension) = Parts(baseUrl);
        return stem + "_" + stamp.ToString(CultureInfo.InvariantCulture) + extension;
    }

    /// <summary>A file the cache wrote, or the temporary file of a write that never finished.</summary>
    public static bool IsCacheFile(string name) => CacheFilePattern().IsMatch(name);

    public static string TemporaryName(string fileName) => fileName + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + ".tmp";

    private static string ShortHash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 4);

    [GeneratedRegex("^[A-Za-z0-9]{1,5}$")]
    private static partial Regex ExtensionPattern();

    [GeneratedRegex(@"^[A-Za-z0-9-]{1,40}-[0-9a-f]{8}_[0-9]{1,10}(\.[a-z0-9]{1,5})?(\.[0-9a-f]{8}\.tmp)?$")]
    private static partial Regex CacheFilePattern();
}
