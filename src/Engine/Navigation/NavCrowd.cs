using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Moves every enabled <see cref="NavAgent"/> once a frame, all together: paths, the velocity each
/// would like, local avoidance (sampled reciprocal velocity obstacles: of a fan of candidate velocities
/// each agent takes the one closest to what it wants that keeps clear of collisions longest, each of
/// two walking agents doing half the dodging, while standing agents are dodged alone), the move along
/// the walkable surface, a push apart of agents that still overlap, turning, and height. An agent that
/// has been held up for a while by standing agents stops dodging them for a moment and shoulders its
/// way through: the push apart moves them aside, and they walk back to where they stood afterwards.
/// Agents are found near each other through a hashed grid rebuilt every frame. Allocates nothing once
/// its arrays have grown. Main thread only.
/// </summary>
internal static class NavCrowd
{
    private const float NeighbourRange = 4f;
    private const int MaxNeighbours = 16;
    private const float Horizon = 3f;
    private const float CollisionWeight = 1.5f;
    private const float LeftBias = 0.1f;
    private const float CrowdMargin = 0.2f;
    private const int SeparationPasses = 3;
    private const int Directions = 16;
    private const float StuckAfter = 0.5f;
    private const float PushFor = 1f;
    private static readonly float[] SpeedSteps = [1f, 0.75f, 0.5f, 0.25f];

    private static readonly List<NavAgent> Agents = [];
    private static int[] bucketHead = new int[256];
    private static int[] bucketNext = new int[128];
    private static Spot[] spots = new Spot[128];

    // A finer grid for the push apart, which only asks whether an agent has anyone near enough to touch.
    private static int[] fineHead = new int[256];
    private static int[] fineNext = new int[128];
    private static float fineCell;
    private static bool fineUsable;
    // How far any agent has been pushed from where the grids placed it, in this pass.
    private static float pushedFar;
    private static int[] seen = new int[128];
    private static int seenStamp;
    private static Vector3[] chosen = new Vector3[128];
    private static bool[] crowded = new bool[128];
    private static readonly int[] Neighbours = new int[MaxNeighbours];
    private static readonly float[] NeighbourDistances = new float[MaxNeighbours];

    // The neighbours of the agent choosing now, read once for all its candidate velocities.
    private static readonly FanNeighbour[] FanNeighbours = new FanNeighbour[MaxNeighbours];
    private static readonly Vector2[] FanDirections = new Vector2[Directions];
    private static readonly bool[] FanDirectionReady = new bool[Directions];

    // The cosine of each fan direction's angle from the way wanted, for a lower bound of its distance.
    private static readonly double[] FanCosines = MakeFanCosines();

    // The path search budget of a move: searches left, the slot moves start from (the first agent
    // the last budget ran out on) and the first slot denied in this move.
    private static int searchesLeft;
    private static int searchCursor;
    private static int firstDenied;

    public static void Add(NavAgent agent)
    {
        if (agent.CrowdSlot >= 0) return;
        agent.CrowdSlot = Agents.Count;
        Agents.Add(agent);
    }

    public static void Remove(NavAgent agent)
    {
        int slot = agent.CrowdSlot;
        if (slot < 0) return;
        int last = Agents.Count - 1;
        Agents[slot] = Agents[last];
        Agents[slot].CrowdSlot = slot;
        Agents.RemoveAt(last);
        agent.CrowdSlot = -1;
    }

    public static void Reset()
    {
        foreach (NavAgent a in Agents) a.CrowdSlot = -1;
        Agents.Clear();
        searchCursor = 0;
    }

    /// <summary>One move of every agent over <paramref name="dt"/> seconds.</summary>
    public static void Step(float dt)
    {
        if (Agents.Count == 0 || !(dt > 0f)) return;
        int n = Agents.Count;
        EnsureCapacity(n);
        searchesLeft = Navigation.PathSearchesPerMove > 0 ? Navigation.PathSearchesPerMove : int.MaxValue;
        firstDenied = -1;
        int start = searchCursor < n ? searchCursor : 0;
        for (int k = 0; k < n; k++)
        {
            int slot = start + k < n ? start + k : start + k - n;
            Prepare(Agents[slot], slot, dt);
        }
        searchCursor = firstDenied >= 0 ? firstDenied : start;
        BuildBuckets(n);
        for (int k = 0; k < n; k++) chosen[k] = ChooseVelocity(k);
        for (int k = 0; k < n; k++) Agents[k].ReachedCrowded = crowded[k] && !Agents[k].Pending;
        for (int k = 0; k < n; k++) Move(Agents[k], chosen[k], dt);
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            BuildBuckets(n);
            if (!Separate(n)) break;
        }
        for (int k = 0; k < n; k++) Finish(Agents[k], dt);
    }

    // ---- placing and paths --------------------------------------------------------------------

    /// <summary>Puts an agent on the walkable point nearest a position (or there, off every graph), stopped.</summary>
    public static void Place(NavAgent a, Vector3 position)
    {
        a.NeedsPlacing = false;
        a.SeenGraphs = Navigation.Version;
        a.SimVelocity = Vector3.Zero;
        a.VerticalSpeed = 0f;
        a.Graph = null;
        a.Grid = null;
        a.Node = -1;
        a.Grounded = true;
        if (Navigation.NearestPoint(position, out NavHit hit))
        {
            a.Graph = hit.Graph;
            a.Grid = hit.Graph!.Grid;
            a.Node = hit.Node;
            // With gravity an agent put above the ground falls to it; without, it stands on the surface at once.
            a.Grounded = !a.Gravity || position.Y <= hit.Position.Y;
            position = a.Grounded ? hit.Position : hit.Position with { Y = position.Y };
        }
        a.SimPosition = position;
        a.Path.Clear();
        if (a.HasDestinationValue) a.Pending = true;
    }

    /// <summary>Takes the heading from the object's rotation (when the agent first moves it).</summary>
    public static void TakeYaw(NavAgent a)
    {
        Vector3 forward = a.Transform.Forward;
        a.Yaw = a.ShownYaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
    }

    private static void Prepare(NavAgent a, int slot, float dt)
    {
        Vector3 now = a.Transform.Position;
        if (a.NeedsPlacing)
        {
            TakeYaw(a);
            Place(a, now);
            a.ShownPosition = a.SimPosition;
        }
        else if (now != a.WrittenPosition)
        {
            // Someone moved the object: the agent goes with it.
            Place(a, now);
            a.ShownPosition = a.SimPosition;
        }
        else if (a.SeenGraphs != Navigation.Version)
        {
            // Graphs were added, removed or scanned again: find the agent's cell afresh if its own changed.
            a.SeenGraphs = Navigation.Version;
            if (a.Graph is null || a.Grid != a.Graph.Grid || !Navigation.Contains(a.Graph)) Place(a, a.SimPosition);
        }

        if (a.Pending && searchesLeft == 0)
        {
            // Over this move's budget: it keeps to the way it had (arriving nowhere) until its turn.
            if (firstDenied < 0) firstDenied = slot;
        }
        else if (a.Pending)
        {
            searchesLeft--;
            a.Pending = false;
            a.Corner = 1;
            a.ReachedEnd = a.ReachedCrowded = false;
            if (a.Grid is { } grid) NavQueries.FindPath(a.Graph!, grid, a.Node, a.SimPosition, a.DestinationValue, a.Path);
            else a.Path.Clear();
        }

        a.PreferredVelocity = Vector3.Zero;
        a.Remaining = 0f;
        IReadOnlyList<Vector3> corners = a.Path.Corners;
        if (a.Path.Status == NavPathStatus.Invalid || corners.Count == 0) return;

        Vector2 p = Flat(a.SimPosition);
        float reach = MathF.Max(0.05f, a.MaxSpeed * dt * 1.5f);
        while (a.Corner < corners.Count - 1 && Vector2.Distance(p, Flat(corners[a.Corner])) <= reach) a.Corner++;
        if (a.Corner >= corners.Count) a.Corner = corners.Count - 1;
        Vector2 target = Flat(corners[a.Corner]);
        float remaining = Vector2.Distance(p, target);
        for (int c = a.Corner + 1; c < corners.Count; c++) remaining += Vector2.Distance(Flat(corners[c - 1]), Flat(corners[c]));
        a.Remaining = remaining;
        Vector3 end = corners[^1];
        a.ReachedEnd = !a.Pending && remaining <= a.StopDistance + 1e-3f && MathF.Abs(end.Y - a.SimPosition.Y) < a.Height;
        if (a.ReachedEnd)
        {
            a.ReachedCrowded = false;
            return;
        }
        Vector2 toTarget = target - p;
        float length = toTarget.Length();
        if (length < 1e-6f) return;
        float speed = MathF.Min(a.MaxSpeed, (remaining - a.StopDistance) / dt);
        Vector2 v = toTarget / length * MathF.Max(0f, speed);
        a.PreferredVelocity = new Vector3(v.X, 0f, v.Y);
    }

    // ---- neighbours ---------------------------------------------------------------------------

    private static void EnsureCapacity(int n)
    {
        if (bucketNext.Length < n)
        {
            int size = Math.Max(n, bucketNext.Length * 2);
            bucketNext = new int[size];
            spots = new Spot[size];
            fineNext = new int[size];
            seen = new int[size];
            chosen = new Vector3[size];
            crowded = new bool[size];
            seenStamp = 0;
        }
        int buckets = bucketHead.Length;
        while (buckets < n * 2) buckets *= 2;
        if (buckets != bucketHead.Length)
        {
            bucketHead = new int[buckets];
            fineHead = new int[buckets];
        }
    }

    private static int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)(bucketHead.Length - 1));

    private static void BuildBuckets(int n)
    {
        Array.Fill(bucketHead, -1);
        for (int k = 0; k < n; k++)
        {
            NavAgent a = Agents[k];
            Vector3 p = a.SimPosition;
            spots[k] = new Spot { X = p.X, Y = p.Y, Z = p.Z, Height = a.Height, PlacedX = p.X, PlacedZ = p.Z, Avoids = a.LocalAvoidance };
            int b = Bucket(Cell(p.X), Cell(p.Z));
            bucketNext[k] = bucketHead[b];
            bucketHead[b] = k;
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v / NeighbourRange, -1e8f, 1e8f));

    /// <summary>Up to <see cref="MaxNeighbours"/> nearest other agents within range that share a floor with agent k.</summary>
    private static int FindNeighbours(int k, float range)
    {
        Spot[] at = spots;
        Spot a = at[k];
        var p = new Vector2(a.X, a.Z);
        if (++seenStamp == int.MaxValue)
        {
            Array.Clear(seen);
            seenStamp = 1;
        }
        seen[k] = seenStamp;
        int count = 0;
        float farSq = range * range * 1.001f;
        int cx = Cell(a.X), cz = Cell(a.Z);
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int other = bucketHead[Bucket(cx + dx, cz + dz)]; other >= 0; other = bucketNext[other])
                {
                    if (seen[other] == seenStamp) continue;
                    seen[other] = seenStamp;
                    ref Spot b = ref at[other];
                    if (MathF.Abs(b.Y - a.Y) > (a.Height + b.Height) * 0.5f) continue;
                    // Plainly out of range without the root; the margin leaves the rounded cases to the exact test.
                    float distanceSq = Vector2.DistanceSquared(p, new Vector2(b.X, b.Z));
                    if (distanceSq > farSq) continue;
                    float d = MathF.Sqrt(distanceSq);
                    if (d > range) continue;
                    Insert(ref count, other, d);
                }
            }
        }
        return count;
    }

    private static void Insert(ref int count, int agent, float distance)
    {
        int at;
        if (count < MaxNeighbours) at = count++;
        else if (NeighbourDistances[MaxNeighbours - 1] <= distance) return;
        else at = MaxNeighbours - 1;
        while (at > 0 && NeighbourDistances[at - 1] > distance)
        {
            Neighbours[at] = Neighbours[at - 1];
            NeighbourDistances[at] = NeighbourDistances[at - 1];
            at--;
        }
        Neighbours[at] = agent;
        NeighbourDistances[at] = distance;
    }

    // ---- avoidance ----------------------------------------------------------------------------

    private static Vector3 ChooseVelocity(int k)
    {
        NavAgent a = Agents[k];
        Vector3 preferred = a.PreferredVelocity;
        crowded[k] = false;
        if (!a.LocalAvoidance) return preferred;
        // Standing agents keep still; the push apart still moves them out of the way.
        if (a.ReachedEnd || a.Path.Status == NavPathStatus.Invalid) return Vector3.Zero;
        int count = FindNeighbours(k, NeighbourRange);
        if (count == 0) return preferred;
        if (HeldUpInCrowd(a, count))
        {
            crowded[k] = true;
            return Vector3.Zero;
        }

        Vector2 want = Flat(preferred);
        Vector2 current = Flat(a.SimVelocity);
        count = ReadNeighbours(a, count, pushing: a.PushTime > 0f);
        float wantLength = want.Length();
        float best = Penalty(a, count, want, want, wantLength, current, float.PositiveInfinity);
        Vector2 bestVelocity = want;
        if (best <= 0f) return preferred;
        bool alongWant = want.LengthSquared() > 1e-8f;
        float heading = alongWant ? MathF.Atan2(want.Y, want.X) : MathF.Atan2(current.Y, current.X);
        float zero = Penalty(a, count, Vector2.Zero, want, wantLength, current, best);
        if (zero < best)
        {
            best = zero;
            bestVelocity = Vector2.Zero;
        }
        Array.Clear(FanDirectionReady);
        foreach (float step in SpeedSteps)
        {
            float speed = a.MaxSpeed * step;
            double s = speed, w = wantLength;
            // Rounding of the fan's angles and of the distances is far below this.
            double margin = 1e-3 * (1.0 + s + w);
            for (int d = 0; d < Directions; d++)
            {
                // Its distance from the wanted velocity alone loses to the best: no need to aim it.
                double reach = best + margin;
                if (s * s + w * w - 2.0 * s * w * (alongWant ? FanCosines[d] : 1.0) > reach * reach) continue;
                if (!FanDirectionReady[d])
                {
                    float angle = heading + d * (MathF.Tau / Directions);
                    FanDirections[d] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    FanDirectionReady[d] = true;
                }
                Vector2 direction = FanDirections[d];
                var v = new Vector2(direction.X * speed, direction.Y * speed);
                float penalty = Penalty(a, count, v, want, wantLength, current, best);
                if (penalty >= best) continue;
                best = penalty;
                bestVelocity = v;
            }
        }
        return new Vector3(bestVelocity.X, 0f, bestVelocity.Y);
    }

    private static double[] MakeFanCosines()
    {
        var cosines = new double[Directions];
        for (int d = 0; d < Directions; d++) cosines[d] = Math.Cos(d * (Math.Tau / Directions));
        return cosines;
    }

    /// <summary>
    /// Short of its end, touching an agent bound for the same end that has reached it, or one nearer the
    /// end that has settled there, or (within two body widths of the end) one nearer the end that stands in
    /// the way: the agent waits behind.
    /// </summary>
    private static bool HeldUpInCrowd(NavAgent a, int count)
    {
        if (a.Path.Corners.Count == 0) return false;
        Vector2 end = Flat(a.Path.End);
        for (int n = 0; n < count; n++)
        {
            NavAgent b = Agents[Neighbours[n]];
            if (b.Path.Corners.Count == 0 || b.Path.Status == NavPathStatus.Invalid) continue;
            float touch = a.Radius + b.Radius + CrowdMargin;
            if (NeighbourDistances[n] > touch) continue;
            if (Vector2.Distance(end, Flat(b.Path.End)) > a.Radius + b.Radius) continue;
            if (b.ReachedEnd) return true;
            // Only agents nearer the end hold this one up (two that wait for each other would wait for ever).
            if (b.Remaining >= a.Remaining) continue;
            if (b.ReachedCrowded) return true;
            if (a.Remaining > a.StopDistance + 2f * (a.Radius + b.Radius)) continue;
            // Nearer the end and in the way to it (not beside).
            Vector2 toEnd = end - Flat(a.SimPosition), toOther = Flat(b.SimPosition) - Flat(a.SimPosition);
            if (Vector2.Dot(toEnd, toOther) > 0.5f * toEnd.Length() * toOther.Length()) return true;
        }
        return false;
    }

    /// <summary>How bad a candidate velocity is: soon collisions, distance from the wanted velocity, and turning left.</summary>
    /// <summary>What the fan's penalties need of each neighbour, read once per agent instead of once per candidate.</summary>
    /// <remarks>
    /// Standing neighbours are left out while the agent pushes through. Returns how many are kept.
    /// </remarks>
    private static int ReadNeighbours(NavAgent a, int count, bool pushing)
    {
        Vector2 p = Flat(a.SimPosition);
        int kept = 0;
        for (int n = 0; n < count; n++)
        {
            NavAgent b = Agents[Neighbours[n]];
            bool standing = IsStanding(b);
            if (standing && pushing) continue;
            Vector2 offset = Flat(b.SimPosition) - p;
            float radius = a.Radius + b.Radius;
            FanNeighbours[kept++] = new FanNeighbour
            {
                Offset = offset,
                Velocity = Flat(b.SimVelocity),
                Gap = offset.LengthSquared() - radius * radius,
                // Two walking agents that both avoid dodge half each; one that stands or doesn't avoid is dodged alone.
                Halves = b.LocalAvoidance && !standing,
            };
        }
        return kept;
    }

    /// <summary>
    /// How bad a candidate velocity is: its distance from the one wanted, a collision coming soon and a
    /// lean to the left. The collision part only adds, so a candidate whose other parts already reach
    /// <paramref name="bound"/> (the best so far) is given up without looking at the neighbours.
    /// </summary>
    private static float Penalty(NavAgent a, int count, Vector2 v, Vector2 want, float wantLength, Vector2 current, float bound)
    {
        float penalty = Vector2.Distance(v, want);
        float lean = 0f;
        if (wantLength > 1e-6f)
        {
            float left = (want.X * v.Y - want.Y * v.X) / wantLength;
            if (left > 0f) lean = LeftBias * left / MathF.Max(a.MaxSpeed, 1e-3f);
        }
        // Rounding never makes a sum smaller than a part of it, so this is no more than the whole penalty.
        if ((lean > 0f ? penalty + lean : penalty) >= bound) return bound;

        // A collision further on than the end of the path doesn't count: the agent stops before it.
        float speed = v.Length();
        float horizon = speed > 1e-4f ? MathF.Min(Horizon, a.Remaining / speed) : Horizon;
        float soonest = float.PositiveInfinity;
        Vector2 halving = 2f * v - current;
        FanNeighbour[] neighbours = FanNeighbours;
        for (int n = 0; n < count; n++)
        {
            ref FanNeighbour b = ref neighbours[n];
            Vector2 w = (b.Halves ? halving : v) - b.Velocity;
            float t = TimeToCollision(b.Offset, w, b.Gap);
            if (!(t < soonest)) continue;
            soonest = t;
            // A sooner collision only costs more, so once this one reaches the bound the rest can't help.
            if (soonest < horizon && WithCollision(penalty, soonest, lean) >= bound) return bound;
        }
        return soonest < horizon ? WithCollision(penalty, soonest, lean) : lean > 0f ? penalty + lean : penalty;
    }

    private static float WithCollision(float penalty, float soonest, float lean)
    {
        penalty += CollisionWeight / MathF.Max(soonest, 1e-3f);
        return lean > 0f ? penalty + lean : penalty;
    }

    /// <summary>Agents that have arrived, settled in a crowd, have no way to go, or don't want to move.</summary>
    private static bool IsStanding(NavAgent b) =>
        b.ReachedEnd || b.ReachedCrowded || b.Path.Status == NavPathStatus.Invalid || b.PreferredVelocity.LengthSquared() < 1e-6f;

    /// <summary>
    /// When two discs meet moving at relative velocity w, <paramref name="gap"/> being their squared
    /// distance less their combined radius squared; 0 when overlapping and closing; infinity never.
    /// </summary>
    private static float TimeToCollision(Vector2 rel, Vector2 w, float gap)
    {
        float closing = Vector2.Dot(rel, w);
        if (gap <= 0f) return closing > 0f ? 0f : float.PositiveInfinity;
        if (closing <= 0f) return float.PositiveInfinity;
        float ww = w.LengthSquared();
        float discriminant = closing * closing - ww * gap;
        if (discriminant < 0f) return float.PositiveInfinity;
        return (closing - MathF.Sqrt(discriminant)) / ww;
    }

    // ---- moving -------------------------------------------------------------------------------

    private static void Move(NavAgent a, Vector3 velocity, float dt)
    {
        Vector2 v = Flat(velocity);
        float speed = v.Length();
        if (speed > 1e-4f)
        {
            // Turn towards the way on; the further it has to turn, the faster it turns and the slower it goes.
            float wanted = MathF.Atan2(v.X, v.Y) * Mathf.Rad2Deg;
            float error = Mathf.DeltaAngle(a.Yaw, wanted);
            float fraction = MathF.Abs(error) / 180f;
            float rate = MathF.Max(a.RotationSpeed, a.RotationSpeed + (a.MaxRotationSpeed - a.RotationSpeed) * fraction);
            a.Yaw += Math.Clamp(error, -rate * dt, rate * dt);
            float remainingError = Mathf.DeltaAngle(a.Yaw, wanted) * Mathf.Deg2Rad;
            v *= 0.5f + 0.5f * MathF.Cos(remainingError);
        }
        Vector2 from = Flat(a.SimPosition);
        Vector2 to = from + v * dt;
        Vector2 end = a.Grid is { } grid && a.Node >= 0 ? NavQueries.MoveAlongSurface(grid, ref a.Node, from, to) : from;
        a.SimPosition = new Vector3(end.X, a.SimPosition.Y, end.Y);
        a.SimVelocity = new Vector3((end.X - from.X) / dt, 0f, (end.Y - from.Y) / dt);

        // Held up while wanting to go: after a while, push through those standing in the way.
        float wanted2 = a.PreferredVelocity.LengthSquared();
        if (a.PushTime > 0f) a.PushTime -= dt;
        else if (wanted2 > 0.25f && a.SimVelocity.LengthSquared() < wanted2 * 0.0625f) a.StuckTime += dt;
        else a.StuckTime = 0f;
        if (a.StuckTime > StuckAfter)
        {
            a.StuckTime = 0f;
            a.PushTime = PushFor;
        }
    }

    /// <summary>Pushes overlapping agents apart along the surface; false when none overlapped.</summary>
    private static bool Separate(int n)
    {
        bool any = false;
        // Only agents within both radii overlap: the nearest in range are the same ones, fewer looked at.
        float widest = 0f;
        for (int k = 0; k < n; k++) widest = MathF.Max(widest, Agents[k].Radius);
        BuildFineBuckets(n, widest);
        for (int k = 0; k < n; k++)
        {
            NavAgent a = Agents[k];
            if (!a.LocalAvoidance) continue;
            float range = MathF.Min(NeighbourRange, a.Radius + widest);
            if (!MayTouch(k, range)) continue;
            int count = FindNeighbours(k, range);
            for (int m = 0; m < count; m++)
            {
                int other = Neighbours[m];
                NavAgent b = Agents[other];
                bool mutual = b.LocalAvoidance;
                // Each pair of avoiding agents once.
                if (mutual && other < k) continue;
                float d = NeighbourDistances[m];
                float overlap = a.Radius + b.Radius - d;
                if (overlap <= 1e-4f) continue;
                any = true;
                Vector2 pa = Flat(a.SimPosition), pb = Flat(b.SimPosition);
                Vector2 away = d > 1e-5f ? (pa - pb) / d : Apart(k, other);
                if (mutual)
                {
                    Push(a, away * (overlap * 0.5f));
                    Push(b, -away * (overlap * 0.5f));
                }
                else
                {
                    Push(a, away * overlap);
                }
            }
        }
        return any;
    }

    private static int FineBucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)(fineHead.Length - 1));

    private static int FineCellOf(float v) => (int)MathF.Floor(v / fineCell);

    /// <summary>Puts the agents, where the last <see cref="BuildBuckets"/> found them, in cells about two bodies wide.</summary>
    private static void BuildFineBuckets(int n, float widest)
    {
        fineCell = 2.4f * widest + 0.5f;
        pushedFar = 0f;
        // Far out or broken positions round too coarsely for the small cells: those passes look at every agent.
        fineUsable = float.IsFinite(fineCell);
        Array.Fill(fineHead, -1);
        for (int k = 0; k < n; k++)
        {
            Spot spot = spots[k];
            if (!(MathF.Abs(spot.X) <= 1e5f && MathF.Abs(spot.Z) <= 1e5f)) fineUsable = false;
            if (!fineUsable) continue;
            int b = FineBucket(FineCellOf(spot.X), FineCellOf(spot.Z));
            fineNext[k] = fineHead[b];
            fineHead[b] = k;
        }
    }

    /// <summary>
    /// False only when no agent the push apart would act on (a later one, or one that doesn't avoid) lies
    /// within <paramref name="range"/> of agent k: its neighbour search would then find nothing to push.
    /// Sound while every agent is still within a tenth of a cell less the range of where it was put in
    /// the cells; past that it answers true.
    /// </summary>
    private static bool MayTouch(int k, float range)
    {
        if (!fineUsable || !(pushedFar + range <= 0.9f * fineCell)) return true;
        Spot[] at = spots;
        Spot a = at[k];
        var p = new Vector2(a.X, a.Z);
        float limit = range * range * 1.001f;
        int cx = FineCellOf(a.X), cz = FineCellOf(a.Z);
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int other = fineHead[FineBucket(cx + dx, cz + dz)]; other >= 0; other = fineNext[other])
                {
                    if (other == k) continue;
                    ref Spot b = ref at[other];
                    // Pairs of avoiding agents are pushed in the turn of the earlier one.
                    if (b.Avoids && other < k) continue;
                    if (MathF.Abs(b.Y - a.Y) > (a.Height + b.Height) * 0.5f) continue;
                    if (!(Vector2.DistanceSquared(p, new Vector2(b.X, b.Z)) > limit)) return true;
                }
            }
        }
        return false;
    }

    /// <summary>A fixed direction for two agents on the same spot, different for each pair.</summary>
    private static Vector2 Apart(int k, int other)
    {
        float angle = (k * 7919 + other * 104729) % 360 * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static void Push(NavAgent a, Vector2 delta)
    {
        if (a.Grid is not { } grid || a.Node < 0) return;
        Vector2 from = Flat(a.SimPosition);
        Vector2 end = NavQueries.MoveAlongSurface(grid, ref a.Node, from, from + delta);
        a.SimPosition = new Vector3(end.X, a.SimPosition.Y, end.Y);
        // Later neighbour searches of this pass see the agent where it was pushed to.
        ref Spot spot = ref spots[a.CrowdSlot];
        spot.X = end.X;
        spot.Z = end.Y;
        float moved = MathF.Sqrt((end.X - spot.PlacedX) * (end.X - spot.PlacedX) + (end.Y - spot.PlacedZ) * (end.Y - spot.PlacedZ));
        if (!(moved <= pushedFar)) pushedFar = moved;
    }

    private static void Finish(NavAgent a, float dt)
    {
        Vector3 p = a.SimPosition;
        bool onGraph = a.Grid is not null && a.Node >= 0;
        float surface = onGraph ? a.Grid!.HeightAt(a.Node, p.X, p.Z) : p.Y;
        if (a.Gravity)
        {
            float climb = a.Graph?.MaxClimb ?? 0.75f;
            float ground = onGraph ? surface : float.NaN;
            if (a.GroundMask.Value != 0)
            {
                // The physics ground refines the graph's, but never lets the agent sink a step below it.
                float top = MathF.Max(p.Y, surface) + climb;
                float lowest = onGraph ? surface - climb : p.Y - 1000f;
                if (Physics.Raycast(new Vector3(p.X, top, p.Z), -Vector3.UnitY, out RaycastHit hit, top - lowest, a.GroundMask.Value, QueryTriggerInteraction.Ignore))
                    ground = hit.Point.Y;
            }
            if (float.IsNaN(ground))
            {
                // No graph and nothing below: stay at this height rather than fall for ever.
                a.VerticalSpeed = 0f;
            }
            else if (p.Y <= ground || (a.Grounded && p.Y - ground <= climb))
            {
                // On the ground, walking up, or down no more than a step: keep to it.
                p.Y = ground;
                a.VerticalSpeed = 0f;
                a.Grounded = true;
            }
            else
            {
                a.VerticalSpeed += Physics.Gravity.Y * dt;
                p.Y = MathF.Max(ground, p.Y + a.VerticalSpeed * dt);
                a.Grounded = p.Y <= ground;
                if (a.Grounded) a.VerticalSpeed = 0f;
            }
        }
        else if (onGraph)
        {
            p.Y = surface;
            a.VerticalSpeed = 0f;
            a.Grounded = true;
        }
        a.SimPosition = p;
        if (a.ReachedEnd) a.ReachedCrowded = false;
        WriteTransform(a, snap: false, dt);
    }

    /// <summary>Writes the agent's pose to its object, through the smoothing unless <paramref name="snap"/>.</summary>
    public static void WriteTransform(NavAgent a, bool snap, float dt = 0f)
    {
        if (snap || a.PositionSmoothing <= 0f) a.ShownPosition = a.SimPosition;
        else a.ShownPosition = Vector3.Lerp(a.ShownPosition, a.SimPosition, 1f - MathF.Exp(-dt / a.PositionSmoothing));
        if (snap || a.RotationSmoothing <= 0f) a.ShownYaw = a.Yaw;
        else a.ShownYaw += Mathf.DeltaAngle(a.ShownYaw, a.Yaw) * (1f - MathF.Exp(-dt / a.RotationSmoothing));
        Transform t = a.Transform;
        t.Position = a.ShownPosition;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a.ShownYaw * Mathf.Deg2Rad);
        a.WrittenPosition = t.Position;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>What the fan's penalties need of one neighbour.</summary>
    private struct FanNeighbour
    {
        public Vector2 Offset, Velocity;
        public float Gap;
        public bool Halves;
    }

    /// <summary>Where an agent is and how tall, side by side for the neighbour searches.</summary>
    private struct Spot
    {
        public float X, Y, Z, Height;
        // Where the grids put it, and whether it avoids others.
        public float PlacedX, PlacedZ;
        public bool Avoids;
    }
}
