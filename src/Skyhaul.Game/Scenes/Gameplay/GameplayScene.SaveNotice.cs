using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>
/// The notice that progress cannot be saved, on a canvas of its own above every screen; the start
/// scene shows it too, since a first launch's consent is progress as well.
/// </summary>
public sealed partial class GameplayScene
{
    public const string SaveNoticeText = "PROGRESS CANNOT BE SAVED (disk full or folder read-only)";

    private static readonly Color32 NoticeColour = new(150, 20, 20, 230);

    internal static void BuildSaveNotice(UiKit ui)
    {
        var canvas = ui.Canvas("NoticeCanvas", sortOrder: 10);
        var notice = ui.Panel(canvas, "SaveNotice", At(Anchors.Bottom, 0, -12, 660, 36), NoticeColour, active: false, cornerRadius: 10f);
        ui.Label(notice, "SaveNoticeText", Fill(4), SaveNoticeText, 19f, colour: TextColour, bold: true);
        canvas.AddComponent<SaveNotice>().Notice = notice;
    }
}
