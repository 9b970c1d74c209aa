/*
 * Steps through parallel slots: objects holds what is activated, cams holds where the matching
 * Camera is found. Slot 0 belongs to the main rig, and GetCams fills the later slots from the
 * truck's ControlsSwitcher, so it must run before NextCamera can show that truck's views.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Cameras;

/// <summary>Cycles the view through the main camera rig and the truck's own extra cameras.</summary>
public sealed class CameraSwitch : Component
{
    public SceneObject?[] objects = [];
    public SceneObject?[] cams = [];
    public canvas_handler? CH;
    private int currentActiveObject;
    private ControlsSwitcher? controlsSwitcher;

    internal int CurrentActiveObject => currentActiveObject;

    public void GetCams()
    {
        controlsSwitcher = CH?.Player?.GetComponent<ControlsSwitcher>();
        if (controlsSwitcher is null)
            return;
        var truckCams = controlsSwitcher.Cams;
        for (var i = 0; i < truckCams.Count; i++)
        {
            // Truck camera i lands in slot i + 1, and cameras beyond either array's length are
            // dropped.
            if (i + 1 < objects.Length)
                objects[i + 1] = truckCams[i];
            if (i + 1 < cams.Length)
                cams[i + 1] = truckCams[i];
        }
    }

    public void NextCamera()
    {
        CH?.BtnClick();
        var next = currentActiveObject + 1 < objects.Length ? currentActiveObject + 1 : 0;
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i]?.SetActive(i == next);
            // The rig's Camera may sit on an inactive child, whereas a truck camera carries it on
            // the object itself.
            var camera = i == 0
                ? cams.Length > 0 ? cams[0]?.GetComponentInChildren<Camera>(includeInactive: true) : null
                : i < cams.Length ? cams[i]?.GetComponent<Camera>() : null;
            if (camera is not null)
                camera.Enabled = i == next;
        }
        currentActiveObject = next;
    }
}
