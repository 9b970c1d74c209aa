using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.CrossPromo;

/// <summary>
/// One banner slot on a screen: shows banner <see cref="bannerID"/> of the manager's main or
/// backscreen set once that set is ready, reloads by itself after every rebuild of the set, and
/// opens the banner's address when clicked. It stays invisible until it has a texture.
/// <para>Life: created — finds its raw image and hides it; first activation — tries to load;
/// every frame — loads while it has nothing, then compares its last refresh with the set's.</para>
/// </summary>
public sealed class Zelto_Handler : Component
{
    private static readonly Color32 Hidden = new(255, 255, 255, 0);

    public int bannerID;
    public bool backscreen_ad;
    private bool textureSet;
    private float LastUpdated;
    private RawImage? TextureZelto;

    protected override void OnCreated()
    {
        TextureZelto = GetComponent<RawImage>();
        if (!textureSet && TextureZelto is not null)
            TextureZelto.Color = Hidden;
    }

    protected override void OnFirstActivation()
    {
        if (!textureSet)
            LoadTexture();
    }

    protected override void OnFrame()
    {
        if (!textureSet)
            LoadTexture();
        if (Zelto_Manager.Instance is not { } manager)
            return;
        var setUpdated = backscreen_ad ? manager.BackscreenLastUpdated : manager.MainLastUpdated;
        if (LastUpdated <= setUpdated)
        {
            LastUpdated = (float)Time.TimeSinceStart;
            textureSet = false;
        }
    }

    public void LoadTexture()
    {
        if (Zelto_Manager.Instance is not { } manager || !IsSetReady(manager))
            return;
        if (manager.GetAdTexture(bannerID, backscreen_ad) is { } texture && TextureZelto is not null)
        {
            TextureZelto.Picture = texture;
            textureSet = true;
            TextureZelto.Color = Color32.White;
        }
    }

    public void FncBtnPress()
    {
        Runtime.Log.Info(Object.Name + ": I am clicked.");
        if (Zelto_Manager.Instance is not { } manager || !IsSetReady(manager))
            return;
        var address = manager.GetAdURL(bannerID, backscreen_ad);
        if (address.Length > 0)
            Runtime.Host.OpenUrl(address);
    }

    private bool IsSetReady(Zelto_Manager manager) => backscreen_ad ? manager.Backscreen_ZeltoReady : manager.Main_ZeltoReady;
}
