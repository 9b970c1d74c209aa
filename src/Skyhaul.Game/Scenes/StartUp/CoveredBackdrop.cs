using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>
/// While <see cref="Cover"/> is up (the first launch's loading screen, whose shade lets a few per
/// cent of the city through), the backdrop is not drawn live: <see cref="Film"/> films it into a
/// picture of half the screen's width and height from the live camera's pose, a share each frame, and the last
/// whole picture fills the screen behind the screens from the frame after its last share. Once the cover is gone the live camera draws
/// again. Between two pictures the city turns a fraction of a degree, which the shade hides, and no
/// frame has to draw the whole city a second time beside the loading screen's own picture.
/// </summary>
public sealed class CoveredBackdrop : Component
{
    public Camera? Live;
    public Camera? Film;
    public SceneObject? Cover;

    /// <summary>Fills the screen behind every other screen; shown only while the cover is up.</summary>
    public RawImage? Picture;

    public int Parts = 4;

    /// <summary>
    /// Screen pixels a side for each pixel of the picture. Through the shade, which lets 15/255 of the
    /// city through, a picture of half the screen's size differs from a sharp one by a few levels of
    /// brightness at the edges, and costs a quarter of the pixels; its far facades and drawing
    /// distances come as much closer.
    /// </summary>
    public int ScreenPixelsPerPicturePixel = 2;

    private BackdropFilming? _filming;
    private readonly RenderTexture?[] _textures = new RenderTexture?[2];
    private int _shown;
    private (int Width, int Height) _screen;
    private bool _pictureDrawn;

    protected override void OnFrame()
    {
        if (Live is null || Film is null || Picture is null)
            return;
        var screen = (Math.Max(1, Runtime.Host.ScreenWidth), Math.Max(1, Runtime.Host.ScreenHeight));
        if (_filming is null || screen != _screen)
        {
            // A picture begun at the old size would be shown with only its later parts: start afresh, whole.
            _filming = new BackdropFilming(Parts);
            _screen = screen;
            Film.DetailDistanceScale = 1f / ScreenPixelsPerPicturePixel;
        }
        var shot = _filming.Next(Cover?.ActiveInScene == true);
        Show(live: shot.Live);
        if (shot.Live)
            return;
        if (_pictureDrawn)
        {
            _shown = 1 - _shown;
            Picture.Texture = _textures[_shown];
            _pictureDrawn = false;
        }
        if (shot.TakesPose)
            Film.Transform.SetPositionAndRotation(Live.Transform.Position, Live.Transform.Rotation);
        var whole = shot.Part == ViewPart.Whole;
        Film.TargetTexture = PictureForScreen(whole ? _shown : 1 - _shown);
        Film.DrawnPart = shot.Part;
        // Only the first picture is shown in the frame it is drawn in: the screen would otherwise wait
        // for the picture to be finished before it could draw over it, so the others follow a frame later.
        if (whole)
            Picture.Texture = Film.TargetTexture;
        else if (shot.Completes)
            _pictureDrawn = true;
    }

    /// <summary>
    /// The cover has gone (<see cref="BackdropCover"/>): the city shows live from this very frame. The
    /// cover closes in a timed sequence, after this frame's callbacks, which would otherwise show the
    /// last picture under the lighter screen that replaces it for a frame.
    /// </summary>
    internal void Uncovered()
    {
        if (Live is not null && Film is not null && Picture is not null && Object.ActiveInScene)
            Show(live: true);
    }

    private void Show(bool live)
    {
        Live!.Enabled = live;
        Film!.Enabled = !live;
        Picture!.Object.SetActive(!live);
        if (live)
            _pictureDrawn = false;
    }

    /// <summary>One of the two pictures, made anew when the window has changed size.</summary>
    private RenderTexture PictureForScreen(int index)
    {
        var width = (_screen.Width + ScreenPixelsPerPicturePixel - 1) / ScreenPixelsPerPicturePixel;
        var height = (_screen.Height + ScreenPixelsPerPicturePixel - 1) / ScreenPixelsPerPicturePixel;
        if (_textures[index] is not { } texture || texture.Width != width || texture.Height != height)
            _textures[index] = texture = new RenderTexture(width, height);
        return texture;
    }
}
