/*
 * Keeps one texture per Picture object: TextureOf uploads it on first request and rewrites it when
 * Version differs, and Dispose unloads them all.
 */
using Raylib_cs;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Desktop.Ui;

/// <summary>Graphics-card copies of pictures, uploaded when first drawn and again after a change.</summary>
internal sealed class PictureTextures : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so equal-looking pictures get separate textures, and an entry
    /// keeps its picture alive until Dispose.
    /// </summary>
    private readonly Dictionary<Picture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D TextureOf(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var known))
        {
            if (known.Version == picture.Version)
                return known.Texture;
            // Overwrites the texture at its first uploaded size, keeping its id, so the pixels
            // must still fill those dimensions.
            fixed (byte* pixels = picture.Pixels)
                Raylib.UpdateTexture(known.Texture, pixels);
            _textures[picture] = (known.Texture, picture.Version);
            return known.Texture;
        }
        Texture2D texture;
        fixed (byte* pixels = picture.Pixels)
        {
            // The image only borrows the pinned pixels, so the upload must finish inside this
            // block and the image is never unloaded.
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = (texture, picture.Version);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values)
            Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
