using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Core;

/// <summary>Falling into water: a black screen, the nearest respawn point, and a failed mission. Also the health bar.</summary>
public sealed partial class canvas_handler
{
    public List<SceneObject> Respawn_Objects = [];
    public SceneObject? HealthBar;
    public Image? HealthFillImg;

    public void DroppedIntoWater()
    {
        PlayOnce(drownSound);
        StartSequence(RespawningStep());
    }

    private IEnumerator<Wait> RespawningStep()
    {
        SetFollowCamera(false);
        StopCar();
        blackScreen?.SetActive(true);
        if (mission_continue)
            HideMiniMap();
        yield return Wait.ForSeconds(1f);
        ReSpawn();
        yield return Wait.ForSeconds(1f);
        blackScreen?.SetActive(false);
        if (mission_continue)
            MissionEnd(false, 1f, "You Drowned");
    }

    public void ReSpawn()
    {
        if (Player is not null)
        {
            var nearest = NearestRespawnPoint(Player.Transform.Position);
            if (nearest is null)
                Runtime.Log.Warning("No respawn point in the scene; the truck stays where it is.");
            else
                Player.Transform.Position = nearest.Transform.Position;
        }
        StartCar();
        // The camera was let go at the splash; it follows again even if there was no truck to move.
        SetFollowCamera(true);
    }

    /// <summary>The nearest point; on a tie the earlier one in the list.</summary>
    internal SceneObject? NearestRespawnPoint(Vector3 from)
    {
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var point in Respawn_Objects)
        {
            var distance = Vector3.Distance(from, point.Transform.Position);
            if (distance < bestDistance)
            {
                best = point;
                bestDistance = distance;
            }
        }
        return best;
    }

    public void HealthDamageFnc(float Damage)
    {
        if (!mission_continue || HealthFillImg is null || HealthFillImg.FillAmount <= 0f)
            return;
        HealthFillImg.FillAmount -= Damage;
    }

    public void ResetHealthBar(bool active)
    {
        if (HealthFillImg is not null)
            HealthFillImg.FillAmount = 1f;
        HealthBar?.SetActive(active);
    }
}
