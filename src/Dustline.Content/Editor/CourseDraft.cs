using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Editor;

/// <summary>What an editor handle stands for.</summary>
public enum HandleKind { Start, Checkpoint, Finish, Bend, Feature }

/// <summary>
/// A thing the player can pick in the editor: the start, a checkpoint (by its order, 0 the
/// first), the finish, a bend point (by its waypoint) or a feature (by its place in the list).
/// </summary>
public readonly record struct Handle(HandleKind Kind, int Index = 0)
{
    public static readonly Handle Start = new(HandleKind.Start);
    public static readonly Handle Finish = new(HandleKind.Finish);

    public bool IsGate => Kind is HandleKind.Start or HandleKind.Checkpoint or HandleKind.Finish;
}

/// <summary>A gate as the editor shows it: where it is along the route and on the ground, which way it faces, and whether it owns its waypoints.</summary>
public sealed record GateInfo(Handle Handle, float At, Vector2 Position, float Heading, bool Guided, int Waypoint);

/// <summary>The features the editor places along the route.</summary>
public enum FeatureTool { Ramp, Boost, Catapult, Ice, Loose, Kerbs, Climb, Flag, Board, Drum, Crate }

/// <summary>
/// Edits of a track description, each returning a new one. The route runs through the gates:
/// a gate the editor has placed or moved is a waypoint with a guide point
/// <see cref="GuideReach"/> before and after it on the line it faces, so the road passes
/// straight through it the way it is turned; the waypoints that are no gate's are bend points
/// that shape the road between. A gate of a course made elsewhere (on a route's parameter) is
/// given its waypoints the first time it is moved or turned. Places along the route
/// (checkpoints, features) follow the waypoints as they are added and removed.
/// </summary>
public static class CourseDraft
{
    /// <summary>How far before and after a gate its guide points stand, metres.</summary>
    public const float GuideReach = 12f;

    /// <summary>A click this close to the road places on it rather than taking the road to the click, metres beyond its edge.</summary>
    public const float OnRoadReach = 4f;

    /// <summary>How far along the road a new stretch (ice, kerbs, a climb) reaches, and a catapult throws, metres.</summary>
    public const float StretchLength = 60f, ThrowLength = 120f;

    private const float GuideTolerance = 0.05f;

    public static RoutePath PathOf(TrackDescription d) => new(d.Route, d.Loop);

    // ------------------------------------------------------------------ reading

    /// <summary>Whether waypoint <paramref name="w"/> is a gate's with its two guide points.</summary>
    public static bool IsGuided(TrackDescription d, int w)
    {
        int n = d.Route.Length;
        if (w <= 0 || w >= n - 1) return false;
        var a = d.Route[w - 1];
        var m = d.Route[w];
        var b = d.Route[w + 1];
        float da = Vector2.Distance(a, m), db = Vector2.Distance(m, b);
        if (MathF.Abs(da - GuideReach) > GuideTolerance || MathF.Abs(db - GuideReach) > GuideTolerance) return false;
        return Vector2.Dot(Vector2.Normalize(m - a), Vector2.Normalize(b - m)) > 0.9999f;
    }

    /// <summary>The waypoint a place on the route stands on when it is a guided gate's, or −1.</summary>
    private static int GuidedWaypointAt(TrackDescription d, float at)
    {
        int w = (int)MathF.Round(at);
        return MathF.Abs(at - w) < 1e-4f && IsGuided(d, w) ? w : -1;
    }

    /// <summary>The start, the checkpoints in order and (on an open route) the finish.</summary>
    public static List<GateInfo> Gates(TrackDescription d, RoutePath path)
    {
        var gates = new List<GateInfo>(d.Checkpoints.Length + 2);
        GateInfo Info(Handle h, float at, float distance)
        {
            int w = GuidedWaypointAt(d, at);
            var p = w >= 0 ? d.Route[w] : path.PointAt(distance);
            float heading = w >= 0 ? Heading(d.Route[w + 1] - d.Route[w - 1]) : path.HeadingAt(distance);
            return new GateInfo(h, at, p, heading, w >= 0, w);
        }
        gates.Add(Info(Handle.Start, d.StartAt, path.DistanceAt(d.StartAt)));
        for (int i = 0; i < d.Checkpoints.Length; i++) gates.Add(Info(new Handle(HandleKind.Checkpoint, i), d.Checkpoints[i], path.DistanceAt(d.Checkpoints[i])));
        if (!d.Loop)
        {
            float finish = CourseBuilder.FinishDistanceOf(path, d);
            int last = d.Route.Length - 2;
            bool guided = IsGuided(d, last);
            var p = guided ? d.Route[last] : path.PointAt(finish);
            gates.Add(new GateInfo(Handle.Finish, guided ? last : ParamAt(path, finish), p, guided ? Heading(d.Route[last + 1] - d.Route[last - 1]) : path.HeadingAt(finish), guided, guided ? last : -1));
        }
        return gates;
    }

    /// <summary>The waypoints that belong to no guided gate: the bend points.</summary>
    public static List<int> Bends(TrackDescription d)
    {
        var owned = new HashSet<int>();
        void Own(float at)
        {
            // A gate standing on a waypoint of a course made elsewhere is that waypoint's handle: moving it is moving the gate.
            if (MathF.Abs(at - MathF.Round(at)) < 1e-4f) owned.Add((int)MathF.Round(at) % Math.Max(1, d.Route.Length));
            int w = GuidedWaypointAt(d, at);
            if (w < 0) return;
            owned.Add(w - 1);
            owned.Add(w);
            owned.Add(w + 1);
        }
        Own(d.StartAt);
        foreach (float c in d.Checkpoints) Own(c);
        if (!d.Loop && IsGuided(d, d.Route.Length - 2)) Own(d.Route.Length - 2);
        var bends = new List<int>();
        for (int w = 0; w < d.Route.Length; w++)
            if (!owned.Contains(w)) bends.Add(w);
        return bends;
    }

    /// <summary>Where a handle is on the ground (a feature: where it starts on the road).</summary>
    public static Vector2 PositionOf(TrackDescription d, RoutePath path, Handle h)
    {
        switch (h.Kind)
        {
            case HandleKind.Bend:
                return d.Route[Math.Clamp(h.Index, 0, d.Route.Length - 1)];
            case HandleKind.Feature:
            {
                var f = d.Features[Math.Clamp(h.Index, 0, d.Features.Length - 1)];
                float s = path.DistanceAt(PlaceOf(f));
                if (f is Prop prop)
                {
                    var t = path.TangentAt(s);
                    return path.PointAt(s) + new Vector2(t.Y, -t.X) * prop.Offset;
                }
                return path.PointAt(s);
            }
            default:
                return Gates(d, path).First(g => g.Handle == h).Position;
        }
    }

    /// <summary>Where along the route a feature begins.</summary>
    public static float PlaceOf(TrackFeature f) => f switch
    {
        Jump j => j.At,
        Boost b => b.At,
        WallKick w => w.At,
        IceStretch i => i.From,
        LooseStretch l => l.From,
        Climb c => c.From,
        Kerbs k => k.From,
        Prop p => p.At,
        _ => 0f,
    };

    /// <summary>The waypoint parameter at a distance along the route (the inverse of <see cref="RoutePath.DistanceAt"/>).</summary>
    public static float ParamAt(RoutePath path, float distance)
    {
        float spans = path.Loop ? path.Waypoints.Count : path.Waypoints.Count - 1;
        float lo = 0f, hi = spans;
        distance = Math.Clamp(distance, 0f, path.Length);
        for (int k = 0; k < 40; k++)
        {
            float mid = (lo + hi) / 2f;
            if (path.DistanceAt(mid) < distance) lo = mid;
            else hi = mid;
        }
        return (lo + hi) / 2f;
    }

    /// <summary>Heading in degrees (0 north, 90 east) of a direction over the ground.</summary>
    public static float Heading(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);

    public static Vector2 Direction(float heading)
    {
        float h = heading * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(h), MathF.Cos(h));
    }

    // ------------------------------------------------------------------ making

    /// <summary>
    /// A new course: the start at <paramref name="at"/> facing <paramref name="heading"/>, three
    /// checkpoints 130 m apart straight ahead, and the finish beyond them.
    /// </summary>
    /// <summary>
    /// The heading a new track from <paramref name="at"/> takes: <paramref name="preferred"/>, or
    /// the nearest to it in 15° steps whose straight stays inside the world and on drivable
    /// ground, so a new track opens with nothing to fix (the Arctic's free run faces a ravine).
    /// </summary>
    public static float GentleHeading(Vector2 at, float preferred, Func<float, float, float> heightAt)
    {
        float best = preferred, bestGrade = float.MaxValue;
        for (int k = 0; k < 24; k++)
        {
            // 0, +15, −15, +30, −30 … degrees from the preferred heading.
            float heading = preferred + 15f * ((k + 1) / 2) * (k % 2 == 1 ? 1f : -1f);
            float grade = SteepestOnStraight(at, heading, heightAt);
            if (grade < MaxNewTrackGrade) return heading;
            if (grade < bestGrade) (best, bestGrade) = (heading, grade);
        }
        return best;
    }

    /// <summary>The steepest a new track's straight may climb on the untouched ground before another heading is tried, degrees.</summary>
    public const float MaxNewTrackGrade = 9f;

    private const float NewTrackSpacing = 130f;

    // The steepest climb along a new track's straight over 10 m steps, degrees; outside the world is as bad as a wall.
    private static float SteepestOnStraight(Vector2 at, float heading, Func<float, float, float> heightAt)
    {
        var dir = Direction(heading);
        float from = -GuideReach, to = NewTrackSpacing * 4f + GuideReach, steepest = 0f;
        var previous = at + dir * from;
        float previousHeight = heightAt(previous.X, previous.Y);
        for (float s = from + 10f; s <= to + 0.01f; s += 10f)
        {
            var p = at + dir * s;
            if (!WorldGrid.IsPlayable(p.X, p.Y, 20f)) return 90f;
            float h = heightAt(p.X, p.Y);
            steepest = MathF.Max(steepest, MathF.Atan(MathF.Abs(h - previousHeight) / 10f) * 180f / MathF.PI);
            previousHeight = h;
        }
        return steepest;
    }

    public static TrackDescription NewTrack(Region region, string name, Vector2 at, float heading)
    {
        var dir = Direction(heading);
        var route = new List<Vector2>();
        void Gate(Vector2 p)
        {
            route.Add(p - dir * GuideReach);
            route.Add(p);
            route.Add(p + dir * GuideReach);
        }
        for (int i = 0; i <= 4; i++) Gate(at + dir * (NewTrackSpacing * i));
        return new TrackDescription
        {
            Region = region,
            Number = 0,
            Name = TrackFile.CleanName(name),
            Route = route.ToArray(),
            StartAt = 1f,
            Checkpoints = new[] { 4f, 7f, 10f },
            Targets = default,
        };
    }

    /// <summary>
    /// Adds a checkpoint at <paramref name="p"/>: on the road where it is clicked near it,
    /// otherwise the road is taken to it, after <paramref name="after"/> when one is picked, else
    /// between the gates or bends where it lengthens the road least. Null with the reason when it cannot go there.
    /// </summary>
    public static TrackDescription? AddCheckpoint(TrackDescription d, Vector2 p, Handle? after, out Handle added, out string? refusal)
    {
        added = default;
        if (d.Checkpoints.Length >= TrackFile.MaxCheckpoints) return Refuse($"A track has at most {TrackFile.MaxCheckpoints} checkpoints", out refusal);
        if (d.Route.Length + 3 > TrackFile.MaxPoints) return Refuse("The route has as many points as it can", out refusal);
        var path = PathOf(d);
        var (along, away) = path.Nearest(p);
        TrackDescription next;
        int gate;
        if (away <= d.HalfWidth + OnRoadReach)
        {
            float at = ParamAt(path, along);
            var q = path.PointAt(along);
            var dir = path.TangentAt(along);
            int span = (int)MathF.Floor(at);
            if (!GuidesFit(d, span, q)) return Refuse("Too close to a gate or a bend point of the road", out refusal);
            next = InsertWaypoints(d, span + 1, new[] { q - dir * GuideReach, q, q + dir * GuideReach }, at);
            gate = span + 2;
        }
        else
        {
            var (index, dir) = Slot(d, p, after);
            next = InsertWaypoints(d, index, new[] { p - dir * GuideReach, p, p + dir * GuideReach });
            gate = index + 1;
        }
        var checkpoints = next.Checkpoints.Append(gate).ToArray();
        next = Sorted(next with { Checkpoints = checkpoints });
        added = new Handle(HandleKind.Checkpoint, Array.IndexOf(next.Checkpoints, (float)gate));
        refusal = null;
        return next;
    }

    /// <summary>Adds a bend point at <paramref name="p"/>, on the road or taking the road to it as a checkpoint does.</summary>
    public static TrackDescription? AddBend(TrackDescription d, Vector2 p, Handle? after, out Handle added, out string? refusal)
    {
        added = default;
        if (d.Route.Length + 1 > TrackFile.MaxPoints) return Refuse("The route has as many points as it can", out refusal);
        var path = PathOf(d);
        var (along, away) = path.Nearest(p);
        int index;
        TrackDescription next;
        if (away <= d.HalfWidth + OnRoadReach)
        {
            float at = ParamAt(path, along);
            int span = (int)MathF.Floor(at);
            if (InsideGate(d, span)) return Refuse("Too close to a gate", out refusal);
            index = span + 1;
            next = InsertWaypoints(d, index, new[] { path.PointAt(along) }, at);
        }
        else
        {
            (index, _) = Slot(d, p, after);
            next = InsertWaypoints(d, index, new[] { p });
        }
        added = new Handle(HandleKind.Bend, index);
        refusal = null;
        return next;
    }

    /// <summary>Adds a feature where the road passes nearest <paramref name="p"/>; a prop stands on the side clicked.</summary>
    public static TrackDescription? AddFeature(TrackDescription d, FeatureTool tool, Vector2 p, out Handle added, out string? refusal)
    {
        added = default;
        if (d.Features.Length >= TrackFile.MaxFeatures) return Refuse($"A track has at most {TrackFile.MaxFeatures} features", out refusal);
        var path = PathOf(d);
        var (along, away) = path.Nearest(p);
        float at = ParamAt(path, along);
        float Ahead(float metres) => ParamAt(path, d.Loop ? path.Normalize(along + metres) : MathF.Min(path.Length, along + metres));
        var t = path.TangentAt(along);
        float side = Vector2.Dot(p - path.PointAt(along), new Vector2(t.Y, -t.X)) >= 0f ? 1f : -1f;
        float offset = side * Math.Clamp(away, d.HalfWidth + 2.5f, 40f);
        TrackFeature feature = tool switch
        {
            FeatureTool.Ramp => new Jump(at),
            FeatureTool.Boost => new Boost(at),
            FeatureTool.Catapult => new WallKick(at, Ahead(ThrowLength)),
            FeatureTool.Ice => new IceStretch(at, Ahead(StretchLength)),
            FeatureTool.Loose => new LooseStretch(at, Ahead(StretchLength)),
            FeatureTool.Kerbs => new Kerbs(at, Ahead(StretchLength)),
            FeatureTool.Climb => new Climb(at, Ahead(StretchLength * 2f)),
            FeatureTool.Flag => new Prop(at, offset, PropKind.Flag),
            FeatureTool.Board => new Prop(at, offset, PropKind.Board),
            FeatureTool.Drum => new Prop(at, offset, PropKind.Drum),
            _ => new Prop(at, offset, PropKind.Crate),
        };
        if (feature is IceStretch or LooseStretch or Kerbs or Climb && !(Ahead(StretchLength) > at))
            return Refuse("There is no road left here for a stretch", out refusal);
        added = new Handle(HandleKind.Feature, d.Features.Length);
        refusal = null;
        return d with { Features = d.Features.Append(feature).ToArray() };
    }

    // ------------------------------------------------------------------ changing

    /// <summary>Moves a handle to <paramref name="to"/>: a gate takes its waypoints with it, a feature slides along the road to the nearest place.</summary>
    public static TrackDescription? Move(TrackDescription d, Handle h, Vector2 to, out Handle moved, out string? refusal)
    {
        moved = h;
        refusal = null;
        switch (h.Kind)
        {
            case HandleKind.Bend:
            {
                if (h.Index < 0 || h.Index >= d.Route.Length) return Refuse("Nothing to move", out refusal);
                var route = (Vector2[])d.Route.Clone();
                route[h.Index] = to;
                return Apart(route, d.Loop) ? d with { Route = route } : Refuse("Two points of the road cannot lie on top of each other", out refusal);
            }
            case HandleKind.Feature:
                return MoveFeature(d, h.Index, to, out refusal);
            default:
            {
                var guided = EnsureGuided(d, h, out moved, out refusal);
                if (guided is null) return null;
                int w = WaypointOf(guided, moved);
                var delta = to - guided.Route[w];
                var route = (Vector2[])guided.Route.Clone();
                for (int k = w - 1; k <= w + 1; k++) route[k] += delta;
                if (!Apart(route, d.Loop)) return Refuse("Two points of the road cannot lie on top of each other", out refusal);
                return guided with { Route = route };
            }
        }
    }

    /// <summary>Turns a gate to face <paramref name="heading"/> (degrees): the road passes through it that way.</summary>
    public static TrackDescription? Turn(TrackDescription d, Handle h, float heading, out Handle turned, out string? refusal)
    {
        turned = h;
        if (!h.IsGate) return Refuse("Only the start, the checkpoints and the finish turn", out refusal);
        var guided = EnsureGuided(d, h, out turned, out refusal);
        if (guided is null) return null;
        int w = WaypointOf(guided, turned);
        var dir = Direction(heading);
        var route = (Vector2[])guided.Route.Clone();
        route[w - 1] = route[w] - dir * GuideReach;
        route[w + 1] = route[w] + dir * GuideReach;
        if (!Apart(route, d.Loop)) return Refuse("Two points of the road cannot lie on top of each other", out refusal);
        return guided with { Route = route };
    }

    /// <summary>Removes a checkpoint (and its waypoints), a bend point or a feature; the start and the finish stay.</summary>
    public static TrackDescription? Delete(TrackDescription d, Handle h, out string? refusal)
    {
        refusal = null;
        switch (h.Kind)
        {
            case HandleKind.Start:
                return Refuse("A track needs its start: move it instead", out refusal);
            case HandleKind.Finish:
                return Refuse("An open track needs its finish: move it, or make the track a loop", out refusal);
            case HandleKind.Feature:
                if (h.Index < 0 || h.Index >= d.Features.Length) return Refuse("Nothing to delete", out refusal);
                return d with { Features = d.Features.Where((_, i) => i != h.Index).ToArray() };
            case HandleKind.Bend:
                if (d.Route.Length <= 2) return Refuse("The road needs at least two points", out refusal);
                if (!Bends(d).Contains(h.Index)) return Refuse("Nothing to delete", out refusal);
                return RemoveWaypoints(d, h.Index, 1);
            default:
            {
                if (h.Index < 0 || h.Index >= d.Checkpoints.Length) return Refuse("Nothing to delete", out refusal);
                if (d.Checkpoints.Length == 1) return Refuse("A track needs at least one checkpoint", out refusal);
                int w = GuidedWaypointAt(d, d.Checkpoints[h.Index]);
                var fewer = d with { Checkpoints = d.Checkpoints.Where((_, i) => i != h.Index).ToArray() };
                return w >= 0 && fewer.Route.Length > 5 ? RemoveWaypoints(fewer, w - 1, 3) : fewer;
            }
        }
    }

    /// <summary>
    /// Makes the track a loop (the finish goes and the start line is the finish after a lap) or an
    /// open course (a finish 30 m short of the start, on the way round to it).
    /// </summary>
    public static TrackDescription SetLoop(TrackDescription d, bool loop)
    {
        if (d.Loop == loop) return d;
        int n = d.Route.Length;
        if (loop)
        {
            var closed = IsGuided(d, n - 2) && n > 6 ? RemoveWaypoints(d, n - 3, 3) : d;
            return Sorted(closed with { Loop = true });
        }
        // Open the loop on its closing span, with a finish gate just before the start's first point.
        var last = d.Route[^1];
        var first = d.Route[0];
        var toward = first - last;
        float gap = toward.Length();
        var dir = gap > 1e-3f ? toward / gap : Direction(Gates(d, PathOf(d))[0].Heading);
        var f = gap > 3f * GuideReach + 30f ? first - dir * (30f + GuideReach) : last + dir * (GuideReach + 2f);
        var opened = d with { Loop = false, Route = d.Route.Concat(new[] { f - dir * GuideReach, f, f + dir * GuideReach }).ToArray() };
        return Apart(opened.Route, false) ? Sorted(opened) : d;
    }

    // ------------------------------------------------------------------ the waypoints beneath

    /// <summary>The waypoint a guided gate stands on.</summary>
    public static int WaypointOf(TrackDescription d, Handle h) => h.Kind switch
    {
        HandleKind.Start => (int)MathF.Round(d.StartAt),
        HandleKind.Finish => d.Route.Length - 2,
        _ => (int)MathF.Round(d.Checkpoints[h.Index]),
    };

    /// <summary>Gives a gate its own waypoints (on the road where it stands, facing along it) when it has none yet.</summary>
    private static TrackDescription? EnsureGuided(TrackDescription d, Handle h, out Handle now, out string? refusal)
    {
        now = h;
        refusal = null;
        if (h.Kind == HandleKind.Checkpoint && (h.Index < 0 || h.Index >= d.Checkpoints.Length)) return Refuse("Nothing to move", out refusal);
        var path = PathOf(d);
        var gate = Gates(d, path).First(g => g.Handle == h);
        if (gate.Guided) return d;
        if (h.Kind == HandleKind.Finish)
        {
            // The road ends a guide's reach past the finish line, straight through it.
            float s = CourseBuilder.FinishDistanceOf(path, d);
            var p = path.PointAt(s);
            var dir = path.TangentAt(s);
            float at = ParamAt(path, s);
            int span = (int)MathF.Floor(at);
            var route = d.Route.Take(span + 1).Concat(new[] { p - dir * GuideReach, p, p + dir * GuideReach }).ToArray();
            if (!Apart(route, false)) return Refuse("Move the bend points near the finish first", out refusal);
            return Sorted(Remap(d with { Route = route }, x => MathF.Min(x, span + 1)));
        }
        var dirAt = Direction(gate.Heading);
        var guides = new[] { gate.Position - dirAt * GuideReach, gate.Position, gate.Position + dirAt * GuideReach };
        TrackDescription withGate;
        int w;
        int on = (int)MathF.Round(gate.At);
        if (MathF.Abs(gate.At - on) < 1e-4f && on < d.Route.Length)
        {
            // Standing on a waypoint already: that waypoint becomes the gate between its guides.
            var route = d.Route.Take(on).Concat(guides).Concat(d.Route.Skip(on + 1)).ToArray();
            if (!Apart(route, d.Loop)) return Refuse("Move the bend points near it first", out refusal);
            withGate = Remap(d with { Route = route }, x => x < on ? x : x + 2f);
            w = on + 1;
        }
        else
        {
            int spanAt = (int)MathF.Floor(gate.At);
            if (!GuidesFit(d, spanAt, gate.Position)) return Refuse("Move the bend points near it first", out refusal);
            withGate = InsertWaypoints(d, spanAt + 1, guides, gate.At);
            w = spanAt + 2;
        }
        withGate = h.Kind == HandleKind.Start
            ? withGate with { StartAt = w }
            : withGate with { Checkpoints = withGate.Checkpoints.Select((c, i) => i == h.Index ? w : c).ToArray() };
        withGate = Sorted(withGate);
        if (h.Kind == HandleKind.Checkpoint) now = new Handle(HandleKind.Checkpoint, Array.IndexOf(withGate.Checkpoints, (float)w));
        return withGate;
    }

    /// <summary>Whether guide points around <paramref name="p"/> fit inside span <paramref name="span"/> without reaching its ends.</summary>
    private static bool GuidesFit(TrackDescription d, int span, Vector2 p)
    {
        if (InsideGate(d, span)) return false;
        int a = span, b = span + 1 < d.Route.Length ? span + 1 : d.Loop ? 0 : -1;
        if (b < 0) return false;
        return Vector2.Distance(d.Route[a], p) > GuideReach + 2f && Vector2.Distance(d.Route[b], p) > GuideReach + 2f;
    }

    /// <summary>True when a span runs between a gate and one of its own guide points.</summary>
    private static bool InsideGate(TrackDescription d, int span)
    {
        int next = span + 1 < d.Route.Length ? span + 1 : 0;
        return IsGuidedGate(d, span) || IsGuidedGate(d, next);
    }

    private static bool IsGuidedGate(TrackDescription d, int w)
    {
        if (!IsGuided(d, w)) return false;
        if (MathF.Abs(d.StartAt - w) < 1e-4f) return true;
        if (!d.Loop && w == d.Route.Length - 2) return true;
        foreach (float c in d.Checkpoints) if (MathF.Abs(c - w) < 1e-4f) return true;
        return false;
    }

    /// <summary>
    /// Where a new point goes in the route, and the way the road runs there: after the node
    /// picked, else in the gap between two nodes (gates or bend points) that it lengthens the
    /// least; never before the start of an open course, nor after its finish.
    /// </summary>
    private static (int Index, Vector2 Direction) Slot(TrackDescription d, Vector2 p, Handle? after)
    {
        var nodes = Nodes(d);
        int pick = -1;
        if (after is { } a)
        {
            int w = a.Kind switch
            {
                HandleKind.Bend => a.Index,
                HandleKind.Feature => -1,
                _ => a.Kind == HandleKind.Checkpoint && (a.Index < 0 || a.Index >= d.Checkpoints.Length) ? -1 : GateWaypoint(d, a),
            };
            pick = nodes.FindIndex(n => n.First <= w && w <= n.Last);
            if (!d.Loop && pick == nodes.Count - 1) pick--;
        }
        if (pick < 0)
        {
            float best = float.MaxValue;
            int gaps = d.Loop ? nodes.Count : nodes.Count - 1;
            for (int i = 0; i < gaps; i++)
            {
                var from = nodes[i].Centre;
                var to = nodes[(i + 1) % nodes.Count].Centre;
                float cost = Vector2.Distance(from, p) + Vector2.Distance(p, to) - Vector2.Distance(from, to);
                if (cost < best) (best, pick) = (cost, i);
            }
        }
        pick = Math.Max(0, pick);
        var here = nodes[pick];
        var there = nodes[(pick + 1) % nodes.Count];
        var dir = there.Centre - here.Centre;
        if (dir.LengthSquared() < 1e-6f) dir = p - here.Centre;
        if (dir.LengthSquared() < 1e-6f) dir = Vector2.UnitY;
        return (here.Last + 1, Vector2.Normalize(dir));
    }

    /// <summary>The waypoint a gate is on, guided or not (a pinned gate: the waypoint before it).</summary>
    private static int GateWaypoint(TrackDescription d, Handle h) => h.Kind switch
    {
        HandleKind.Start => (int)MathF.Floor(d.StartAt),
        HandleKind.Finish => d.Route.Length - 1,
        _ => (int)MathF.Floor(d.Checkpoints[h.Index]),
    };

    private readonly record struct Node(int First, int Last, Vector2 Centre);

    /// <summary>The route as gates (three waypoints each) and bend points, in order.</summary>
    private static List<Node> Nodes(TrackDescription d)
    {
        var nodes = new List<Node>();
        for (int w = 0; w < d.Route.Length; w++)
        {
            if (w + 1 < d.Route.Length && IsGuidedGate(d, w + 1))
            {
                nodes.Add(new Node(w, w + 2, d.Route[w + 1]));
                w += 2;
                continue;
            }
            nodes.Add(new Node(w, w, d.Route[w]));
        }
        return nodes;
    }

    /// <summary>
    /// Puts <paramref name="points"/> into the route before waypoint <paramref name="index"/>.
    /// Places beyond move on with their waypoints; places on the span that is split keep their
    /// side of <paramref name="splitAt"/> (the place the points were put at), else spread over it.
    /// </summary>
    public static TrackDescription InsertWaypoints(TrackDescription d, int index, Vector2[] points, float? splitAt = null)
    {
        int k = points.Length;
        var route = d.Route.Take(index).Concat(points).Concat(d.Route.Skip(index)).ToArray();
        float before = index - 1;
        float Map(float p)
        {
            if (p <= before) return p;
            if (p >= index) return p + k;
            float f = p - before;
            if (splitAt is float split && split > before && split < index)
            {
                // The inserted points sit at the split, the middle one exactly on it.
                float s = split - before;
                return f < s ? before + f / s * ((k + 1) / 2f) : before + (k + 1) / 2f + (f - s) / (1f - s) * ((k + 1) / 2f);
            }
            return before + f * (k + 1);
        }
        return Remap(d with { Route = route }, Map);
    }

    /// <summary>Takes <paramref name="count"/> waypoints out of the route from <paramref name="index"/>; places on them close up onto the span that remains.</summary>
    public static TrackDescription RemoveWaypoints(TrackDescription d, int index, int count)
    {
        var route = d.Route.Take(index).Concat(d.Route.Skip(index + count)).ToArray();
        float spans = d.Loop ? route.Length : route.Length - 1;
        float Map(float p)
        {
            if (index == 0) return MathF.Max(0f, p - count);
            if (p < index - 1) return p;
            if (p >= index + count) return MathF.Min(spans, p - count);
            return MathF.Min(spans, index - 1 + (p - (index - 1)) / (count + 1));
        }
        return Remap(d with { Route = route }, Map);
    }

    /// <summary>Every place along the route (the start, checkpoints, features) through <paramref name="map"/>.</summary>
    private static TrackDescription Remap(TrackDescription d, Func<float, float> map)
    {
        var features = d.Features.Select(f => f switch
        {
            Jump j => j with { At = map(j.At) },
            Boost b => b with { At = map(b.At) },
            WallKick w => w with { At = map(w.At), LandAt = map(w.LandAt) },
            IceStretch i => i with { From = map(i.From), To = map(i.To) },
            LooseStretch l => l with { From = map(l.From), To = map(l.To) },
            Climb c => c with { From = map(c.From), To = map(c.To) },
            Kerbs k => k with { From = map(k.From), To = map(k.To) },
            Prop p => p with { At = map(p.At) },
            _ => f,
        }).ToArray();
        return d with { StartAt = map(d.StartAt), Checkpoints = d.Checkpoints.Select(map).ToArray(), Features = features };
    }

    /// <summary>The checkpoints in driving order: along the lap from the start.</summary>
    public static TrackDescription Sorted(TrackDescription d)
    {
        float spans = d.Loop ? d.Route.Length : d.Route.Length - 1;
        float Lap(float c) => d.Loop && c < d.StartAt ? c + spans : c;
        return d with { Checkpoints = d.Checkpoints.OrderBy(Lap).ToArray() };
    }

    private static TrackDescription? MoveFeature(TrackDescription d, int index, Vector2 to, out string? refusal)
    {
        refusal = null;
        if (index < 0 || index >= d.Features.Length) return Refuse("Nothing to move", out refusal);
        var path = PathOf(d);
        var (along, away) = path.Nearest(to);
        var f = d.Features[index];
        float from = path.DistanceAt(PlaceOf(f));
        float shift = along - from;
        float Shift(float at)
        {
            float s = path.DistanceAt(at) + shift;
            return ParamAt(path, d.Loop ? path.Normalize(s) : Math.Clamp(s, 0f, path.Length));
        }
        var t = path.TangentAt(along);
        float side = Vector2.Dot(to - path.PointAt(along), new Vector2(t.Y, -t.X)) >= 0f ? 1f : -1f;
        TrackFeature moved = f switch
        {
            Jump j => j with { At = Shift(j.At) },
            Boost b => b with { At = Shift(b.At) },
            WallKick w => w with { At = Shift(w.At), LandAt = Shift(w.LandAt) },
            IceStretch i => i with { From = Shift(i.From), To = Shift(i.To) },
            LooseStretch l => l with { From = Shift(l.From), To = Shift(l.To) },
            Climb c => c with { From = Shift(c.From), To = Shift(c.To) },
            Kerbs k => k with { From = Shift(k.From), To = Shift(k.To) },
            Prop p => p with { At = Shift(p.At), Offset = side * Math.Clamp(away, d.HalfWidth + 2.5f, 40f) },
            _ => f,
        };
        return d with { Features = d.Features.Select((x, i) => i == index ? moved : x).ToArray() };
    }

    /// <summary>No two neighbouring waypoints on top of each other (the route would not be a line).</summary>
    private static bool Apart(IReadOnlyList<Vector2> route, bool loop)
    {
        for (int i = 0; i < route.Count; i++)
        {
            int next = i + 1 < route.Count ? i + 1 : loop ? 0 : -1;
            if (next >= 0 && Vector2.Distance(route[i], route[next]) < 1f) return false;
        }
        return true;
    }

    private static TrackDescription? Refuse(string why, out string? refusal)
    {
        refusal = why;
        return null;
    }
}
