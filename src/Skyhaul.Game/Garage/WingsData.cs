using System.Globalization;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Garage;

/// <summary>
/// The wing chooser of one display truck in the garage: shows the variant stored for its truck
/// number each time the garage shows the truck, and steps through the variants, storing the
/// choice at once so the drivable truck picks it up.
/// </summary>
public sealed class WingsData : Component
{
    /// <summary>The wing-number label always counts out of six, whatever a truck carries.</summary>
    private const string VariantTotal = "/6";

    public int CurrentCarNo;
    public List<SceneObject> Wings = [];
    [NotCopied] public Label? WingNoText;
    [NotCopied] public Label? WingNameText;
    [NotCopied] public int CurrentWingNo;
    private bool _reportedUnknownWings;

    protected override void OnCreated()
    {
        var handler = canvas_handler.instance;
        WingNoText = handler?.WingNoText;
        WingNameText = handler?.WingNameText;
    }

    protected override void OnActivated()
    {
        CurrentWingNo = StoredKeys.ChosenWings(Runtime.Settings, Runtime.Log, CurrentCarNo, Wings.Count, ref _reportedUnknownWings);
        for (var i = 0; i < Wings.Count; i++)
            Wings[i].SetActive(i == CurrentWingNo);
        ShowLabels();
    }

    public void ActiveNextWing() => Step(CurrentWingNo >= Wings.Count - 1 ? 0 : CurrentWingNo + 1);

    public void ActivePreviousWing() => Step(CurrentWingNo <= 0 ? Wings.Count - 1 : CurrentWingNo - 1);

    private void Step(int next)
    {
        if (Wings.Count == 0)
            return;
        VariantAt(CurrentWingNo)?.SetActive(false);
        CurrentWingNo = next;
        VariantAt(CurrentWingNo)?.SetActive(true);
        Runtime.Settings.SetInt(StoredKeys.CarWings(CurrentCarNo), CurrentWingNo);
        ShowLabels();
    }

    private SceneObject? VariantAt(int index) => index >= 0 && index < Wings.Count ? Wings[index] : null;

    private void ShowLabels()
    {
        if (WingNoText is not null)
            WingNoText.Text = (CurrentWingNo + 1).ToString(CultureInfo.InvariantCulture) + VariantTotal;
        var names = canvas_handler.instance?.WingsNameString;
        if (WingNameText is not null && names is not null)
            WingNameText.Text = CurrentWingNo >= 0 && CurrentWingNo < names.Count ? names[CurrentWingNo] : "";
    }
}
