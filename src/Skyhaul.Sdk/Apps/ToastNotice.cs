using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Sdk.Apps;

/// <summary>A short notice at the bottom of the screen over everything else; it removes itself when its time is up.</summary>
public sealed class ToastNotice : Component
{
    private const int OverEverything = 1000;

    public float SecondsLeft;

    public static ToastNotice Show(Runtime runtime, string message, int seconds)
    {
        var root = runtime.CreateObject("ToastNotice");
        root.AddComponent<Canvas>().SortOrder = OverEverything;
        var box = runtime.CreateObject("ToastBox", root);
        box.AddComponent<UiRect>().Place(Anchors.Bottom, new Vector2(0f, -110f), new Vector2(640f, 64f));
        var panel = box.AddComponent<Panel>();
        panel.Color = new Color32(20, 20, 24, 225);
        panel.CornerRadius = 30f;
        panel.BlocksPointer = false;
        var text = runtime.CreateObject("ToastText", box);
        text.AddComponent<UiRect>().Stretch(16, 6, 16, 6);
        var label = text.AddComponent<Label>();
        label.Text = message;
        label.FontSize = 24f;
        label.Color = Color32.White;
        return root.AddComponent<ToastNotice>(t => t.SecondsLeft = Math.Max(seconds, 1));
    }

    // Real time: a notice shown over the pause panel still goes away.
    protected override void OnFrame()
    {
        SecondsLeft -= Time.UnscaledDeltaTime;
        if (SecondsLeft <= 0f)
            Destroy(Object);
    }
}
