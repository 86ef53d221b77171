using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Enemies;

namespace Nerith.Game.Hud;

/// <summary>
/// The cockpit's cue for the drone to fight: an arrow at its bearing from the bike's heading (up is ahead)
/// and its distance, or "ABOVE" while it hangs close overhead, out of the top of the view, where the radar
/// has no bearing to give. Drones fly about as fast as the bike and are specks until they are on it, so
/// without the cue one is only noticed as it goes by. The drone already hit is kept to, so a fight goes on
/// where it left off.
/// </summary>
public sealed class DroneCue : Behaviour
{
    public const string AboveText = "ABOVE";

    /// <summary>Drones nearer than this (m, from the eye) are cued.</summary>
    public float range = 1200f;
    /// <summary>A drone within this flat distance (m) and out of the top of the view is overhead.</summary>
    public float aboveRadius = 150f;

    public EnemyManager? enemyManager;
    public Camera? eye;
    public Transform? bike;
    /// <summary>What shows and hides together: the panel with the arrow and its label.</summary>
    public SceneObject? cue;
    public Transform? arrow;
    public Text? label;

    /// <summary>A drone is cued this frame.</summary>
    public bool Shown { get; private set; }
    /// <summary>The cued drone's bearing from the bike's heading, radians, positive to the right.</summary>
    public float Bearing { get; private set; }
    /// <summary>The cued drone hangs close overhead.</summary>
    public bool Above { get; private set; }

    protected override void OnEnable() => Show(false);

    protected override void LateUpdate()
    {
        EnemyObject? chosen = Chosen(out float distance);
        if (chosen == null || eye == null || bike == null)
        {
            Show(false);
            return;
        }
        Vector3 at = chosen.enemyGO!.Transform.Position;
        Bearing = BearingFrom(bike.Position, bike.Forward, at);
        Above = IsAbove(eye, at, aboveRadius, Runtime.Widgets.ScreenSize);
        Show(true);
        if (arrow != null) arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Bearing);
        if (label != null) label.Value = Above ? AboveText : HudNumbers.Metres(MathX.RoundToInt(distance));
    }

    /// <summary>
    /// The drone within range to cue: the most damaged one, so a fight goes on with the drone already hit
    /// rather than starting over; among the unhurt, the nearest. Distances are measured here: a drone
    /// spawned this frame has none in its record yet.
    /// </summary>
    EnemyObject? Chosen(out float chosenDistance)
    {
        chosenDistance = 0f;
        if (enemyManager == null || eye == null) return null;
        Vector3 from = eye.Transform.Position;
        EnemyObject? best = null;
        float bestHealth = float.PositiveInfinity;
        List<EnemyObject> enemies = enemyManager.spawnedEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            EnemyObject enemy = enemies[i];
            SceneObject? go = enemy.enemyGO;
            if (go == null || go.IsDestroyed || go.Removed) continue;
            float distance = Vector3.Distance(from, go.Transform.Position);
            if (!(distance < range)) continue;
            float health = go.GetComponent<IHealth>() is IHealth h && h.HealthMax > 0f ? h.Health / h.HealthMax : 1f;
            bool better = best == null || health < bestHealth || (health == bestHealth && distance < chosenDistance);
            if (!better) continue;
            best = enemy;
            bestHealth = health;
            chosenDistance = distance;
        }
        return best;
    }

    void Show(bool shown)
    {
        Shown = shown;
        if (cue != null && cue.ActiveSelf != shown) cue.SetActive(shown);
    }

    /// <summary>The flat bearing of a point from a heading: 0 ahead, positive to the right, ±π behind; 0 straight above.</summary>
    public static float BearingFrom(Vector3 from, Vector3 heading, Vector3 point)
    {
        float dx = point.X - from.X, dz = point.Z - from.Z;
        if (MathF.Abs(dx) + MathF.Abs(dz) < 1e-3f) return 0f;
        float turn = MathF.Atan2(dx, dz) - MathF.Atan2(heading.X, heading.Z);
        while (turn > MathF.PI) turn -= 2f * MathF.PI;
        while (turn < -MathF.PI) turn += 2f * MathF.PI;
        return turn;
    }

    /// <summary>The point is in front of the camera and projects inside the screen.</summary>
    public static bool InView(Camera eye, Vector3 point, Vector2 screen)
    {
        Vector3 p = eye.WorldToScreenPoint(point, screen);
        return p.Z > 0f && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y;
    }

    /// <summary>Within <paramref name="radius"/> on the flat, higher than the eye and out of the top of its view.</summary>
    public static bool IsAbove(Camera eye, Vector3 point, float radius, Vector2 screen)
    {
        Vector3 from = eye.Transform.Position;
        float dx = point.X - from.X, dz = point.Z - from.Z;
        if (!(dx * dx + dz * dz < radius * radius) || !(point.Y > from.Y)) return false;
        return !InView(eye, point, screen);
    }
}
