using System.Diagnostics;
using System.Numerics;
using Jitter2.LinearMath;

namespace Tallgrass.Engine.Physics;

// One step: node poses to the bodies, the package's step, poses back to the nodes.
partial class PhysicsWorld
{
    void ISceneSystem.FixedStep(Scene scene, float dt) => Step(dt);

    void ISceneSystem.BeforeFixedSteps(Scene scene) => TakeBackDrawnPoses();

    void ISceneSystem.AfterFixedSteps(Scene scene) => DrawBetweenSteps(Time.FixedAlpha);

    /// <summary>
    /// Before the frame's steps: nodes go back to their bodies' poses (plus what game code did to them since),
    /// so step hooks, the push to the bodies and events see the true poses; the moves frame code made are noted.
    /// </summary>
    public void TakeBackDrawnPoses()
    {
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            link.Undraw();
            if (!link.Interpolated) continue;
            var t = link.Node.Transform;
            link.FramePos = t.Position - link.LastNodePos;
            var r = t.Rotation;
            if (r != link.LastNodeRot) link.FrameRot = Quaternion.Normalize(r * Quaternion.Inverse(link.LastNodeRot));
        }
    }

    /// <summary>
    /// After the frame's steps: interpolated bodies' nodes show the pose <paramref name="alpha"/> of a step after
    /// the last-but-one step (extrapolated ones, that far past the last). Taken back before the next step.
    /// </summary>
    public void DrawBetweenSteps(float alpha)
    {
        if (disposed) return;
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            link.Undraw();
            if (link.Interpolated) link.Draw(alpha);
        }
    }

    void ISceneSystem.Unload(Scene scene) => Dispose();

    /// <summary>One physics step (the engine loop calls this; tests and tools may too).</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        StepCount++;
        long t0 = Stopwatch.GetTimestamp();
        RebuildDirty();
        PushPoses(dt);
        long t1 = Stopwatch.GetTimestamp();
        stepping = true;
        try { world.Step(dt, Multithreaded); }
        finally { stepping = false; }
        long t2 = Stopwatch.GetTimestamp();
        for (int i = 0; i < reactivated.Count; i++) world.DynamicTree.DeactivateProxy(reactivated[i]);
        reactivated.Clear();
        PullPoses();
        FinishTriggers();
        CollectContacts();
        Dispatch();
        long t3 = Stopwatch.GetTimestamp();
        LastTimings = new PhysicsTimings(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3));
    }

    void PushPoses(float dt)
    {
        // Stepped without the frame's hooks (tools, tests): the nodes still must hold the true poses.
        for (int i = 0; i < rbLinks.Count; i++) rbLinks[i].Undraw();
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            var rb = link.Rb!;
            var t = link.Node.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var body = link.Body;
            if (!JitterConvert.IsFinite(pos)) { t.Position = pos = link.LastNodePos; }
            if (!float.IsFinite(rot.X) || !float.IsFinite(rot.Y) || !float.IsFinite(rot.Z) || !float.IsFinite(rot.W))
                t.Rotation = rot = link.LastNodeRot;
            bool turned = rot != link.LastNodeRot;
            if (rb.IsKinematic)
            {
                var d = pos - JitterConvert.V(body.Position);
                if (d.Length() > rb.TeleportDistance) { body.Position = JitterConvert.V(pos); body.Velocity = JVector.Zero; }
                else body.Velocity = JitterConvert.V(d / dt);
                if (turned) body.Orientation = JitterConvert.Q(rot);
                body.AngularVelocity = JVector.Zero;
                if (d != Vector3.Zero || turned) body.SetActivationState(true);
                link.VelocityWritten = false;
                continue;
            }
            link.StepStartPos = JitterConvert.V(body.Position);
            link.StepStartRot = JitterConvert.Q(body.Orientation);
            link.FrameRotUsed = turned ? link.FrameRot : Quaternion.Identity;
            link.FrameRot = Quaternion.Identity;
            link.Snapped = false;
            if (turned)
            {
                if (rb.FreezeRotation)
                {
                    // The setter refreshes the broad phase at once, and animals turn nearly every step; the
                    // step refreshes it anyway after integrating. No inertia to update when rotation is frozen.
                    body.Data.Orientation = JitterConvert.Q(rot);
                    body.AngularVelocity = JVector.Zero;
                }
                else
                {
                    body.Orientation = JitterConvert.Q(rot);
                    if (rb.FreezeRotation) body.AngularVelocity = JVector.Zero;
                }
                body.SetActivationState(true);
            }
            var move = pos - link.LastNodePos + link.ExplicitMove;
            link.ExplicitMove = Vector3.Zero;
            var flat = new Vector3(move.X, 0f, move.Z);
            float flatLen = flat.Length();
            var frameMove = link.FramePos;
            link.FramePos = Vector3.Zero;
            link.FrameUsed = new Vector3(frameMove.X, 0f, frameMove.Z);
            if (!rb.FollowGround || flatLen > rb.TeleportDistance || MathF.Abs(move.Y) > 0.25f)
            {
                link.Hold(false);
                // A jump of the node is drawn where it lands at once; small moves of a body not following the ground are not.
                if (rb.FollowGround || flatLen > rb.TeleportDistance) link.Snapped = true;
                else link.FrameUsed = frameMove;
                if (move.LengthSquared() > 1e-12f)
                {
                    body.Position = JitterConvert.V(JitterConvert.V(body.Position) + move);
                    body.SetActivationState(true);
                }
                if (link.WasDriven && !link.VelocityWritten)
                {
                    var v = body.Velocity;
                    body.Velocity = new JVector(link.CarryH.X, v.Y, link.CarryH.Z);
                }
                link.WasDriven = false;
            }
            else if (flatLen > 1e-6f)
            {
                var v = JitterConvert.V(body.Velocity);
                var drive = flat / dt;
                bool grounded = false;
                float groundFriction = 0f;
                if (!link.VelocityWritten && link.HasBottom) v.Y = FollowGround(link, flat, v.Y, dt, out grounded, out groundFriction);
                else link.Hold(false);
                // Ground friction (the larger of the two surfaces') takes about mu*g*dt off each step; add it back
                // so the body covers what it was asked to. Held on the terrain there is no contact to rub.
                float mu = MathF.Max(body.Friction, groundFriction);
                if (grounded && !link.GroundHeld) drive += flat / flatLen * MathF.Min(mu * world.Gravity.Length() * dt, flatLen / dt);
                v.X = drive.X + link.CarryH.X;
                v.Z = drive.Z + link.CarryH.Z;
                body.Velocity = JitterConvert.V(v);
                body.SetActivationState(true);
                link.WasDriven = true;
            }
            else
            {
                var v = JitterConvert.V(body.Velocity);
                bool set = false;
                if (link.WasDriven)
                {
                    // The game stopped moving it: stop where it was put (a jump keeps its own sideways speed).
                    v.X = link.CarryH.X;
                    v.Z = link.CarryH.Z;
                    set = !link.VelocityWritten;
                    link.WasDriven = false;
                }
                else link.CarryH = Vector3.Zero;
                // A walker standing still is carried by its ray too (a sleeping one stays where it is).
                if (link.VelocityWritten) link.Hold(false);
                else if (link.CanBeHeld && body.IsActive)
                {
                    float vy = FollowGround(link, Vector3.Zero, v.Y, dt, out _, out float groundFriction);
                    if (vy != v.Y) { v.Y = vy; set = true; }
                    // No terrain contact rubs a held walker: a shove it got slows as it would on the ground.
                    if (link.GroundHeld && (v.X != 0f || v.Z != 0f))
                    {
                        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                        float slow = MathF.Max(body.Friction, groundFriction) * world.Gravity.Length() * dt;
                        // A crawl (or a speed too small to square) simply stops.
                        float keep = speed > slow ? (speed - slow) / speed : 0f;
                        v.X *= keep; v.Z *= keep;
                        set = true;
                    }
                }
                if (set && JitterConvert.IsFinite(v)) body.Velocity = JitterConvert.V(v);
            }
            link.VelocityWritten = false;
        }

        for (int i = 0; i < staticLinks.Count; i++)
        {
            var link = staticLinks[i];
            if (link.IsTerrain) continue;
            var t = link.Node.Transform;
            var m = t.WorldMatrix;
            if (m == link.LastWorld) continue;
            link.LastWorld = m;
            var body = link.Body;
            body.Position = JitterConvert.V(t.Position);
            body.Orientation = JitterConvert.Q(t.Rotation);
            if (link.TriggerCount > 0) body.SetActivationState(true);
            else
                foreach (var c in link.Colliders)
                    if (c.shape != null) { world.DynamicTree.ActivateProxy(c.shape); reactivated.Add(c.shape); }
            foreach (var c in link.Colliders)
                if (!c.trig) IndexGround(c);
        }
    }

    void PullPoses()
    {
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            var t = link.Node.Transform;
            if (link.Rb!.IsKinematic)
            {
                link.LastNodePos = t.Position;
                link.LastNodeRot = t.Rotation;
                continue;
            }
            var pos = JitterConvert.V(link.Body.Position);
            var rot = JitterConvert.Q(link.Body.Orientation);
            if (!JitterConvert.IsFinite(pos))
            {
                // Never hand a broken pose to the scene.
                link.Body.Position = JitterConvert.V(link.LastNodePos);
                link.Body.Velocity = JVector.Zero;
                link.ForgetMotion();
                continue;
            }
            if (terrains.Count > 0 && link.SolidCount > 0 && KeepAboveGround(link, ref pos)) { }
            // The node may have been moved since the push (blocked moves must not pile up).
            if (t.Position != pos) t.Position = pos;
            link.LastNodePos = t.Position;
            if (t.Rotation != rot) t.Rotation = rot;
            link.LastNodeRot = t.Rotation;
            if (link.Interpolated) NoteStepMotion(link, pos, rot);
        }
    }

    /// <summary>What this step moved the body beyond the moves frame code made: the part drawn in between.</summary>
    static void NoteStepMotion(BodyLink link, Vector3 pos, Quaternion rot)
    {
        if (link.Snapped)
        {
            link.ResPos = Vector3.Zero;
            link.ResRot = Quaternion.Identity;
            return;
        }
        var used = link.FrameUsed;
        var res = pos - link.StepStartPos - used;
        // A frame move the body could mostly not make (pressed against a rock) is not drawn as a push back;
        // a little short (friction, a bump) is smoothed like the rest.
        float usedLen = used.Length();
        if (usedLen > 1e-6f)
        {
            var dir = used / usedLen;
            float along = Vector3.Dot(res, dir);
            if (along < -0.5f * usedLen) res -= dir * MathF.Max(along, -usedLen);
        }
        link.ResPos = res;
        link.ResRot = Quaternion.Normalize(rot * Quaternion.Inverse(link.FrameRotUsed * link.StepStartRot));
        link.FrameUsed = Vector3.Zero;
        link.FrameRotUsed = Quaternion.Identity;
    }
}
