using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Core;

/// <summary>
/// The selected truck copied from its template while the menu stands, inactive, so that PLAY only
/// places it and switches it on: the copy is the truck's biggest piece of work, and PLAY's frame
/// had to do it. An inactive copy runs no callback at all, so its creation still happens at PLAY.
/// </summary>
public sealed partial class canvas_handler
{
    private SceneObject? _truckAhead;
    private int _truckAheadNo = -1;

    /// <summary>The copy waiting for PLAY, and which truck it is; null once handed over.</summary>
    internal SceneObject? TruckAhead => _truckAhead;

    internal int TruckAheadNo => _truckAheadNo;

    /// <summary>Copies the stored truck ahead of PLAY, unless that truck already waits or one is driven.</summary>
    private void CopyTruckAhead()
    {
        var truckNo = Runtime.Settings.GetInt(StoredKeys.PlayerNo, 0);
        if (Player is not null || truckNo < 0 || truckNo >= Player_to_creat.Count || (_truckAhead is not null && truckNo == _truckAheadNo))
            return;
        DropTruckAhead();
        _truckAhead = Instantiate(Player_to_creat[truckNo]);
        _truckAheadNo = truckNo;
    }

    /// <summary>The truck waiting for PLAY when it is <paramref name="truckNo"/>, placed at <paramref name="spawnAt"/>; otherwise null, and the wrong one is gone.</summary>
    private SceneObject? TakeTruckAhead(int truckNo, Vector3 spawnAt)
    {
        if (_truckAhead is null || _truckAheadNo != truckNo)
        {
            DropTruckAhead();
            return null;
        }
        var truck = _truckAhead;
        _truckAhead = null;
        _truckAheadNo = -1;
        truck.Transform.SetPositionAndRotation(spawnAt, Quaternion.Identity);
        return truck;
    }

    private void DropTruckAhead()
    {
        if (_truckAhead is not null)
            Destroy(_truckAhead);
        _truckAhead = null;
        _truckAheadNo = -1;
    }
}
