namespace Skyhaul.Game.CrossPromo;

/// <summary>One screen of the main feed and the slot keys of its eligible entries.</summary>
public sealed class Zelto_Grouping
{
    public int ScreenID;
    public List<string> SlotIDs = [];
}
