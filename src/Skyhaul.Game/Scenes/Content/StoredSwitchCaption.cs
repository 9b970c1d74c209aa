using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Scenes.Content;

/// <summary>
/// Captions a switch by a stored setting: <see cref="OnText"/> while the value is non-zero, else
/// <see cref="OffText"/>, so a button says what it is set to rather than only what it toggles.
/// </summary>
public sealed class StoredSwitchCaption : Component
{
    public Label? Caption;
    public string Key = "";
    public int Default = 1;
    public string OnText = "";
    public string OffText = "";

    protected override void OnFrame()
    {
        if (Caption is not null)
            Caption.Text = Runtime.Settings.GetInt(Key, Default) != 0 ? OnText : OffText;
    }
}
