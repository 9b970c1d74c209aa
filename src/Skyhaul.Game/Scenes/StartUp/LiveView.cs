using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>
/// Keeps the camera that paints a picture running only while the picture is shown, so a screen of
/// several pictures draws the scene once for the one in view rather than once for each. The picture
/// shows what its camera filmed the frame before while the camera films the next one into a second
/// texture: a picture shown in the frame it is filmed in makes the screen wait for it to be finished.
/// Only its first frame on screen shows what is filmed in that frame.
/// </summary>
public sealed class LiveView : Component
{
    public SceneObject? Lens;

    /// <summary>The texture the camera films into while the picture shows its first; one like it is made when none is given.</summary>
    public RenderTexture? Spare;

    private Camera? _camera;
    private RawImage? _picture;
    private RenderTexture? _spare;

    protected override void OnActivated()
    {
        Lens?.SetActive(true);
        if (Found())
            _picture!.Texture = _camera!.TargetTexture;
    }

    protected override void OnDeactivated() => Lens?.SetActive(false);

    protected override void OnFrame()
    {
        if (!Found() || _camera!.TargetTexture is not { } filmed)
            return;
        _spare ??= Spare ?? new RenderTexture(filmed.Width, filmed.Height);
        _camera.TargetTexture = _spare;
        _spare = filmed;
        _picture!.Texture = filmed;
    }

    /// <summary>Whether the lens has its camera and this object its picture.</summary>
    private bool Found()
    {
        _camera ??= Lens?.GetComponent<Camera>();
        _picture ??= GetComponent<RawImage>();
        return _camera is not null && _picture is not null;
    }
}
