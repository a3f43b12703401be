namespace Roadstorm.Hosting;

/// <summary>What the driving pilot wants this frame.</summary>
public readonly record struct DrivingIntent(float Tilt, bool Accelerate, bool Brake, bool Fire);

/// <summary>
/// Drives like a careful good player: keeps the accelerator down, picks the lane that is safe for
/// longest while lining up with boxes it can shoot, fires at a box in its lane once per box, and
/// brakes only when every lane is blocked.
/// </summary>
public sealed class DrivingPilot
{
    public static readonly float[] Lanes = [-50f, -18f, 14f, 50f];

    private const float CarMargin = 3f;
    private const float MissileRange = 950f;
    private const float MissileSpeed = 500f;
    private const float SafeSeconds = 0.9f;
    private const float SidewaysPerSecond = 6f * FrameClock.FramesPerSecond;
    private const int MissileLifetimeFrames = 2 * FrameClock.FramesPerSecond + 10;
    private const float TooLateToShoot = 0.35f;
    // A rival ahead is caught up with slowly; entering its lane close behind it leaves no time to get
    // out again before the gap closes, so the distance kept in front is much longer than behind.
    private const float RivalGapAhead = 300f;
    private const float RivalGapBehind = 60f;
    private const float LethalSeconds = 0.45f;

    // Boxes a missile is on its way to, with the frame at which that missile is spent.
    private readonly Dictionary<int, long> targeted = new();
    private readonly List<int> expired = new();
    private readonly float[] laneSafety = new float[4];
    private int targetLane = -1;
    private int framesSinceFire = 99;
    private long frame;

    public void Reset()
    {
        targeted.Clear();
        targetLane = -1;
        framesSinceFire = 99;
    }

    /// <param name="missiles">The missile stock.</param>
    /// <param name="boxesNeeded">Boxes still to destroy for the mission; with none needed, boxes are dodged
    /// and shot only when they block the way, to save missiles for later levels.</param>
    public DrivingIntent Decide(RoadView view, int missiles, int boxesNeeded = int.MaxValue)
    {
        var hunting = missiles > 0 && boxesNeeded > 0;
        framesSinceFire++;
        frame++;
        ForgetSpentShots();
        if (view.Car is null) return default;
        var car = view.CarBounds;
        var carX = (car.Min.X + car.Max.X) / 2;
        var halfWidth = (car.Max.X - car.Min.X) / 2;
        if (targetLane < 0) targetLane = NearestLane(carX);

        // Boxes are targets while missiles last, even when the mission has its boxes: a box in the way
        // can still be shot, it is just not worth a detour.
        var shootable = missiles;
        for (var lane = 0; lane < Lanes.Length; lane++)
            laneSafety[lane] = SecondsUntilHit(view, Lanes[lane], halfWidth, car, shootable);

        var best = ChooseLane(view, carX, halfWidth, car, shootable, hunting);
        targetLane = best;
        var targetX = Lanes[best];
        var tilt = Math.Clamp((targetX - carX) / 6f, -1f, 1f);

        var fire = false;
        var shot = missiles > 0 && framesSinceFire >= 4 ? FindShot(view, carX, car) : null;
        // Once the mission has its boxes, only a box about to block the car is worth a missile.
        if (shot is { } s0 && !hunting && TimeToContact(view, s0, car) > 1.5f) shot = null;
        if (shot is { } target)
        {
            fire = true;
            targeted[target.Id] = frame + MissileLifetimeFrames;
            framesSinceFire = 0;
        }

        var brake = laneSafety[best] < SafeSeconds * 0.5f && view.CarSpeed > 110 && !view.RaceRun;
        return new DrivingIntent(tilt, Accelerate: !brake, Brake: brake, Fire: fire);
    }

    private int ChooseLane(RoadView view, float carX, float halfWidth, Aabb car, int missiles, bool hunting)
    {
        var current = NearestLane(carX);
        var bestScore = float.NegativeInfinity;
        var best = targetLane;
        for (var lane = 0; lane < Lanes.Length; lane++)
        {
            var travel = MathF.Abs(Lanes[lane] - carX) / SidewaysPerSecond;
            var path = PathSafety(view, carX, Lanes[lane], halfWidth, car, missiles, travel + 0.25f);
            var safety = MathF.Min(laneSafety[lane], path);
            // Beyond a few seconds every lane is as safe as any other; then boxes to shoot decide.
            var score = MathF.Min(safety, 3f) * 10f;
            if (safety < SafeSeconds) score -= 1000f - safety * 100f;
            if (safety < LethalSeconds) score -= 2000f;
            // A bump costs a second and health, a crash costs the run: a rival alongside is in between.
            if (RivalAlongside(view, carX, Lanes[lane], halfWidth, car)) score -= 1500f;
            if (hunting) score += BoxValue(view, Lanes[lane], car) * 15f;
            if (lane == targetLane) score += 4f;
            if (lane == current) score += 2f;
            score -= MathF.Abs(Lanes[lane] - carX) * 0.02f;
            if (score > bestScore)
            {
                bestScore = score;
                best = lane;
            }
        }
        return best;
    }

    /// <summary>Seconds until the car, held in a lane, would touch something that ends or spoils the run.</summary>
    private float SecondsUntilHit(RoadView view, float laneX, float halfWidth, Aabb car, int missiles)
    {
        var soonest = float.PositiveInfinity;
        foreach (var s in view.Sightings)
        {
            if (s.MaxX < laneX - halfWidth - CarMargin || s.MinX > laneX + halfWidth + CarMargin) continue;
            var t = TimeToContact(view, s, car);
            // With missiles in stock a box ahead is a target, not a wall, unless it is too close to shoot.
            if (s.Kind == SightKind.Box && missiles > 0 && (targeted.ContainsKey(s.Id) || t > TooLateToShoot)) continue;
            if (t < soonest) soonest = t;
        }
        return soonest;
    }

    /// <summary>How safe the sideways move from one x to another is over its duration.</summary>
    private float PathSafety(RoadView view, float fromX, float toX, float halfWidth, Aabb car, int missiles, float seconds)
    {
        var lo = MathF.Min(fromX, toX) - halfWidth - CarMargin;
        var hi = MathF.Max(fromX, toX) + halfWidth + CarMargin;
        var soonest = float.PositiveInfinity;
        foreach (var s in view.Sightings)
        {
            if (s.MaxX < lo || s.MinX > hi) continue;
            // Moving away from something beside the car only makes room.
            if (toX > fromX ? s.CenterX < fromX : toX < fromX && s.CenterX > fromX) continue;
            var t = TimeToContact(view, s, car);
            if (s.Kind == SightKind.Box && missiles > 0 && (targeted.ContainsKey(s.Id) || t > TooLateToShoot)) continue;
            if (t <= seconds && t < soonest) soonest = t;
        }
        return soonest;
    }

    private static float TimeToContact(RoadView view, in Sighting s, Aabb car)
    {
        // A rival drives almost as fast as the car: closing speed says little, so keep a distance
        // from it in front and behind (it can catch up after a bump).
        if (s.Kind == SightKind.Rival) return float.PositiveInfinity; // judged by distance instead
        var closing = view.CarSpeed - s.VelocityZ;
        if (s.MaxZ < car.Min.Z - 2) return float.PositiveInfinity; // already behind
        var gap = s.MinZ - car.Max.Z;
        if (gap <= 0) return 0f;
        return closing <= 1f ? float.PositiveInfinity : gap / closing;
    }

    /// <summary>How worthwhile a lane is for shooting: boxes ahead in it that no missile is after yet.</summary>
    private float BoxValue(RoadView view, float laneX, Aabb car)
    {
        var value = 0f;
        foreach (var s in view.Sightings)
        {
            if (s.Kind != SightKind.Box || targeted.ContainsKey(s.Id)) continue;
            if (MathF.Abs(s.CenterX - laneX) > 6) continue;
            var ahead = s.MinZ - car.Max.Z;
            if (ahead < 60 || ahead > 1800) continue;
            value += 1f;
        }
        return MathF.Min(value, 2f);
    }

    /// <summary>A box in line with the car, in range, that no missile is after yet.</summary>
    private Sighting? FindShot(RoadView view, float carX, Aabb car)
    {
        Sighting? best = null;
        foreach (var s in view.Sightings)
        {
            if (s.Kind != SightKind.Box || targeted.ContainsKey(s.Id)) continue;
            if (carX < s.MinX + 2 || carX > s.MaxX - 2) continue;
            var ahead = s.MinZ - car.Max.Z;
            var closing = MissileSpeed - s.VelocityZ;
            if (ahead < 5 || ahead > MissileRange * closing / MissileSpeed) continue;
            if (best is null || s.MinZ < best.Value.MinZ) best = s;
        }
        return best;
    }

    private void ForgetSpentShots()
    {
        expired.Clear();
        // A missile that missed is spent after its lifetime: the box becomes a target again.
        foreach (var (id, spentAt) in targeted)
            if (spentAt <= frame) expired.Add(id);
        foreach (var id in expired) targeted.Remove(id);
    }

    /// <summary>
    /// A rival drives almost as fast as the car, so closing speed says little: keep a distance from it
    /// in front and behind (it catches up after a bump), in the lane and on the way there.
    /// </summary>
    private static bool RivalAlongside(RoadView view, float fromX, float toX, float halfWidth, Aabb car)
    {
        var lo = MathF.Min(fromX, toX) - halfWidth - CarMargin;
        var hi = MathF.Max(fromX, toX) + halfWidth + CarMargin;
        foreach (var s in view.Sightings)
        {
            if (s.Kind != SightKind.Rival || s.MaxX < lo || s.MinX > hi) continue;
            if (toX > fromX ? s.CenterX < fromX - halfWidth : toX < fromX && s.CenterX > fromX + halfWidth) continue;
            if (s.MinZ - car.Max.Z < RivalGapAhead && s.MaxZ > car.Min.Z - RivalGapBehind) return true;
        }
        return false;
    }

    private static int NearestLane(float x)
    {
        var best = 0;
        for (var i = 1; i < Lanes.Length; i++)
            if (MathF.Abs(Lanes[i] - x) < MathF.Abs(Lanes[best] - x)) best = i;
        return best;
    }
}
