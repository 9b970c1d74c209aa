using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Garage;

/// <summary>
/// Puts a display truck's name on the garage panel whenever the garage shows that truck, and the
/// balance beside it, so the price line can be read against the coins in hand.
/// </summary>
public sealed class DisplayCaption : Component
{
    public string Caption = "";
    public Label? CaptionText;
    public Label? BalanceText;

    protected override void OnActivated()
    {
        CaptionText?.Text = Caption;
        BalanceText?.Text = Runtime.Settings.GetInt(StoredKeys.Cash, StoredKeys.CashDefault).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
