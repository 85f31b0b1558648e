/*
 * Works out how each wheel pushes on its car and writes grounding, compression, slips and spin
 * back to the Wheel. BeginStep has to run before Substep, because StepBody uses SprungMass for the
 * spring preload and the load cap. Substep picks the bodies, and StepBody solves each one on local
 * copies of its velocities, storing them only at the end. The _frames scratch is shared and
 * refilled from index 0 for every body, so bodies must be stepped one after another. What has to
 * outlive a substep, such as spin, anchor and timers, lives on Wheel.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Platform.Physics;

/// <summary>
/// Steps the wheels of every wheeled body once per solver substep, before the body integrates.
/// Order per body: ray casts → all suspension forces from the same state → gravity and suspension
/// impulses → friction bounds from current slips → motor, brake → tyre impulses (projected
/// Gauss-Seidel, bounded by μ·load, friction ellipse) → spin angle. Tyres are velocity constraints,
/// so they neither jitter at low speed nor creep on slopes; a static anchor holds a car at rest.
/// </summary>
internal sealed class WheelSolver
{
    /// <summary>Tyre solver iterations per substep.</summary>
    public const int Iterations = 6;

    /// <summary>Slip denominators never go below this speed (m/s).</summary>
    public const float SlipSpeedFloor = 1f;

    /// <summary>Below this speed the lateral bound is the peak (Coulomb, no slip); above HighSpeed the sideways curve.</summary>
    public const float LowSpeed = 1f;
    /// <summary>
    /// SmoothStep blends between the two speeds: at 2.25 m/s the bound is halfway between peak and
    /// curve.
    /// </summary>
    public const float HighSpeed = 3.5f;

    /// <summary>Hits steeper than this (cosine of 60°) are walls for the chassis, not road for a tyre.</summary>
    public const float MinGroundCos = 0.5f;

    /// <summary>Anchor: contact slower than this (m/s) for AnchorTime (s), undriven → held in place.</summary>
    public const float AnchorSpeed = 0.08f;
    /// <summary>
    /// Counted in StickTimer; a single substep above AnchorSpeed starts the count again.
    /// </summary>
    public const float AnchorTime = 0.15f;

    /// <summary>Anchor position correction time constant (s).</summary>
    public const float AnchorRelaxTime = 0.15f;

    /// <summary>Anchor releases when the contact has moved this far (m) or the tyre saturates for AnchorSaturationTime (s).</summary>
    public const float AnchorMaxDistance = 0.05f;
    public const float AnchorSaturationTime = 0.05f;

    /// <summary>Motor torque (N·m) above which a wheel counts as driven.</summary>
    public const float DrivenTorque = 1f;

    /// <summary>Airborne spin cap as rim speed (m/s).</summary>
    public const float MaxRimSpeed = 80f;

    /// <summary>Time constant (s) of the bump-stop position correction.</summary>
    public const float BumpStopRelaxTime = 0.1f;

    private readonly PhysicsWorld _world;
    /// <summary>
    /// Grows when a body has more wheels than entries and is kept for later bodies.
    /// </summary>
    private Frame[] _frames = new Frame[8];

    /// <summary>
    /// Scratch of one wheel for one substep. Take it by ref, since writes to a copy would be lost.
    /// </summary>
    private struct Frame
    {
        public bool Grounded;
        public bool Locked;
        public bool Bottomed;
        public float Fz;
        public Vector3 P;
        public Vector3 N;
        public Vector3 F;
        public Vector3 S;
        public Vector3 GroundVelocity;
        /// <summary>
        /// Bx and By limit each impulse on its own; Rx and Ry are the radii of the ellipse that
        /// limits both together.
        /// </summary>
        public float Bx, By, Rx, Ry;
        /// <summary>
        /// Impulse totals (N·s) over the iterations, starting from zero in each substep.
        /// </summary>
        public float Jx, Jy, Jn;
        public float BrakeImpulse;
        public PhysicsBody? Ground;
    }

    public WheelSolver(PhysicsWorld world) => _world = world;

    /// <summary>Once per step: the wheels' shares of the weight from layout and centre of mass.</summary>
    public void BeginStep()
    {
        var bodies = _world.WheeledBodies;
        for (int i = 0; i < bodies.Count; i++) ComputeSprungMasses(bodies[i]);
    }

    public void Substep(float h)
    {
        var bodies = _world.WheeledBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Kinematic, removed and sleeping bodies keep their wheel state untouched.
            if (b.IsKinematic || b.IsRemoved || !b.Rb.IsActive) continue;
            StepBody(b, h);
        }
    }

    // PERF: all per-wheel scratch lives in _frames; no allocation per substep.
    private void StepBody(PhysicsBody body, float h)
    {
        var wheels = body.Wheels;
        int n = wheels.Count;
        if (_frames.Length < n) _frames = new Frame[n * 2];
        var rb = body.Rb;
        var x = rb.Position.ToN();
        var q = rb.Orientation.ToN();
        // From here to the end only v and w are current; a velocity change made directly on rb in
        // between would be overwritten.
        var v = rb.Velocity.ToN();
        var w = rb.AngularVelocity.ToN();
        float mass = body.Mass;
        float invM = 1f / mass;
        var invI = rb.Data.InverseInertiaWorld.ToN();
        var up = Vector3.Transform(Vector3.UnitY, q);
        // The body's position is its centre of mass, while wheel centres are measured from the
        // model origin, so step back by the rotated offset.
        var origin = x - Vector3.Transform(body.CenterOfMass, q);
        float g = _world.Gravity.Length();

        ComputeSteering(wheels);
        // A driven car releases every anchor, or the undriven wheels would hold it back.
        bool driven = false;
        for (int i = 0; i < n; i++)
        {
            // A wheel held by a stronger brake is not driven: 300 N·m of motor against 500 N·m of
            // brake leaves the anchors alone.
            float t = MathF.Abs(wheels[i].MotorTorque);
            if (t > DrivenTorque && t > wheels[i].BrakeTorque) driven = true;
        }

        // 1-2. Ray casts and suspension forces, all from the state before any impulse.
        for (int i = 0; i < n; i++)
        {
            var wh = wheels[i];
            ref var fr = ref _frames[i];
            // Clears what the previous body or substep left, including the impulse totals.
            fr = default;
            float travel = wh.SuspensionDistance;
            var attach = origin + Vector3.Transform(wh.Center, q);
            bool hit = _world.GroundCast(attach, -up, travel + wh.Radius, body, 0.5f * mass, out var rh);
            // A ray starting inside geometry has no usable normal. It counts as full compression
            // along the body's up; without this case the zero normal would fail the slope test and
            // the wheel would lose its support.
            bool inside = hit && rh.Distance <= 0f && rh.Normal == Vector3.Zero;
            if (hit && !inside && Vector3.Dot(rh.Normal, up) < MinGroundCos) hit = false;
            if (!hit)
            {
                wh.IsGrounded = false;
                wh.Compression = 0f;
                wh.CompressionRaw = 0f;
                wh.SuspensionForce = 0f;
                wh.ContactCollider = null;
                wh.ForwardSlip = 0f;
                wh.SidewaysSlip = 0f;
                wh.Anchored = false;
                wh.StickTimer = 0f;
                continue;
            }
            // With travel 0.2, radius 0.3 and a hit at 0.4, compression is 0.1. A hit at 0.25
            // gives 0.25, and the 0.05 beyond the travel drives the bump stop.
            float raw = inside ? travel : travel - (rh.Distance - wh.Radius);
            fr.Grounded = true;
            fr.P = inside ? attach : rh.Point;
            fr.N = inside ? up : rh.Normal;
            fr.Ground = rh.Body;
            fr.Bottomed = raw >= travel;
            fr.GroundVelocity = fr.Ground != null && !fr.Ground.IsStatic ? fr.Ground.GetPointVelocity(fr.P) : Vector3.Zero;
            float comp = Math.Clamp(raw, 0f, travel);
            var vc = v + Vector3.Cross(w, fr.P - x);
            // Positive while the chassis sinks towards the ground, so the damper then adds force.
            float compRate = -Vector3.Dot(vc - fr.GroundVelocity, up);
            float preload = wh.SprungMass * g;
            // At the target position and at rest the force equals the wheel's share of the weight;
            // the spring only answers departures from there.
            float force = preload + wh.Spring * (comp - wh.TargetPosition * travel) + wh.Damper * compRate;
            // Taking the larger of preload and equal share lets a wheel with almost no sprung mass
            // still carry load.
            float cap = wh.MaxForceFactor * MathF.Max(preload, mass * g / n);
            // The lower limit of zero keeps the suspension from pulling the car down.
            fr.Fz = Math.Clamp(force, 0f, cap);
            wh.IsGrounded = true;
            wh.Compression = comp;
            wh.CompressionRaw = raw;
            wh.ContactPoint = fr.P;
            wh.ContactNormal = fr.N;
            wh.ContactCollider = rh.Collider;
            wh.SuspensionForce = fr.Fz;
        }

        // 3. Gravity (wheeled bodies take it here so the tyre solve sees it), then suspension impulses.
        if (body.WheelsApplyGravity) v += _world.Gravity * h;
        for (int i = 0; i < n; i++)
        {
            ref var fr = ref _frames[i];
            if (!fr.Grounded || fr.Fz <= 0f) continue;
            var j = fr.N * (fr.Fz * h);
            ApplyImpulse(ref v, ref w, x, invM, invI, fr.P, j);
            var ground = fr.Ground;
            // Only dynamic ground of at least half the car's mass feels the reaction: 600 kg for a
            // 1200 kg car. GroundVelocity was read earlier and does not include this push.
            if (ground != null && !ground.IsStatic && !ground.IsKinematic && ground.Mass >= 0.5f * mass)
                ground.AddImpulse(-j, fr.P);
        }

        // 4-6. Contact frames, bounds from the slips as they are now, then motor and brake on the spin.
        for (int i = 0; i < n; i++)
        {
            var wh = wheels[i];
            ref var fr = ref _frames[i];
            float inertia = wh.Inertia;
            float r = wh.Radius;
            float omega = wh.AngularSpeed;
            float brakeImpulse = MathF.Max(0f, wh.BrakeTorque) * h;
            if (!fr.Grounded)
            {
                omega += wh.MotorTorque * h / inertia;
                omega = TowardsZero(omega, brakeImpulse / inertia);
                // Dividing instead of subtracting means damping cannot reverse the spin, however
                // long the substep.
                omega /= 1f + wh.WheelDampingRate * h / inertia;
                // A wheel of radius 0.4 m is capped at 200 rad/s.
                float maxOmega = MaxRimSpeed / r;
                wh.AngularSpeed = Math.Clamp(omega, -maxOmega, maxOmega);
                continue;
            }
            var steerRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wh.EffectiveSteer);
            var fw = Vector3.Transform(Vector3.UnitZ, q * steerRot);
            // Lays the wheel's heading into the contact plane. If it is almost parallel to the
            // normal nothing usable remains, so the body's right axis supplies the direction.
            var f = fw - fr.N * Vector3.Dot(fw, fr.N);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), fr.N));
            fr.F = f;
            fr.S = Vector3.Cross(fr.N, f);
            // Tyre forces act at this raised point, so slip is measured there too; the iterations
            // below must use the same point.
            var pa = fr.P + up * wh.ForceAppPointDistance;
            var rel = v + Vector3.Cross(w, pa - x) - fr.GroundVelocity;
            float vx = Vector3.Dot(rel, f);
            float vy = Vector3.Dot(rel, fr.S);
            float den = MathF.Max(MathF.Abs(vx), SlipSpeedFloor);
            // Positive when the rim outruns the road. The floor tames it near standstill: rim 0.5
            // and road 0.2 m/s give 0.3, not 1.5.
            float kappa = (omega * r - vx) / den;
            float alpha = MathF.Atan2(vy, den);
            wh.ForwardSlip = kappa;
            wh.SidewaysSlip = alpha;

            var fwd = wh.ForwardFriction;
            var side = wh.SidewaysFriction;
            float blend = SmoothStep(LowSpeed, HighSpeed, MathF.Abs(vx));
            float load = fr.Fz * h;
            // Only a bound: the solver finds the force needed below it. With the default forward
            // curve, slip 0.6 lowers it to 0.75.
            float muX = fwd.FlatTop(kappa);
            float muY = side.Peak + blend * (side.Evaluate(alpha) - side.Peak);
            // Combined slip in units of the extremum, so 1 means the tyre is at its peak.
            float sigma = MathF.Sqrt(Sq(kappa / fwd.ExtremumSlip) + Sq(alpha / side.ExtremumSlip));
            // With the default curves, slips of 0.4 and 0.2 give sigma 1.41 and shrink the ellipse
            // to about 0.81 at full blend.
            float reduce = sigma <= 1f ? 1f : fwd.Shape(sigma * fwd.ExtremumSlip) / fwd.ExtremumValue;
            reduce = 1f + blend * (reduce - 1f);
            fr.Bx = muX * load;
            fr.By = muY * load;
            fr.Rx = fwd.Peak * load * reduce;
            fr.Ry = side.Peak * load * reduce;

            omega += wh.MotorTorque * h / inertia;
            // Comes after the motor torque, because it judges the rim speed, and before the lock
            // test, which reads Anchored.
            UpdateAnchor(wh, ref fr, rel, omega * r, driven, h);

            float tyreCapacity = fwd.Peak * load * r;
            // The brake must both absorb the whole spin in this substep and beat the tyre's
            // largest torque. With peak 1, load 3000 N and radius 0.3 m that is 900 N·m, so 600
            // N·m slows the wheel without locking it.
            bool locked = brakeImpulse > 0f && MathF.Abs(inertia * omega) <= brakeImpulse && brakeImpulse >= tyreCapacity;
            if (locked || wh.Anchored)
            {
                omega = 0f;
                locked = true;
            }
            else
            {
                omega = TowardsZero(omega, brakeImpulse / inertia);
                omega = TowardsZero(omega, wh.RollingResistance * fr.Fz * r * h / inertia);
            }
            omega /= 1f + wh.WheelDampingRate * h / inertia;
            if (wh.Anchored)
            {
                // An anchored wheel holds with full peak friction, replacing the slip-based bounds
                // set above.
                fr.Bx = fwd.Peak * load;
                fr.By = side.Peak * load;
                fr.Rx = fr.Bx;
                fr.Ry = fr.By;
            }
            fr.Locked = locked;
            fr.BrakeImpulse = brakeImpulse;
            wh.AngularSpeed = omega;
        }

        // 7. Tyre and bump-stop impulses.
        for (int it = 0; it < Iterations; it++)
        {
            // v and w change in place, so each wheel already sees the impulses of the wheels
            // before it.
            for (int i = 0; i < n; i++)
            {
                ref var fr = ref _frames[i];
                if (!fr.Grounded) continue;
                var wh = wheels[i];
                float r = wh.Radius;
                float inertia = wh.Inertia;
                var pa = fr.P + up * wh.ForceAppPointDistance;
                var arm = pa - x;
                var rel = v + Vector3.Cross(w, arm) - fr.GroundVelocity;
                float biasX = 0f, biasY = 0f;
                if (wh.Anchored)
                {
                    var d = fr.P - AnchorWorld(wh);
                    // Target velocity back to the anchor: 0.03 m ahead of it asks for 0.2 m/s
                    // backwards.
                    biasX = -Vector3.Dot(d, fr.F) / AnchorRelaxTime;
                    biasY = -Vector3.Dot(d, fr.S) / AnchorRelaxTime;
                }
                float omega = wh.AngularSpeed;
                float sx = Vector3.Dot(rel, fr.F) - (fr.Locked ? 0f : omega * r);
                // A free wheel also yields by changing its spin, which adds r²/inertia; a locked
                // one moves rigidly with the chassis.
                float kx = InverseEffectiveMass(arm, fr.F, invM, invI) + (fr.Locked ? 0f : r * r / inertia);
                // The total is clamped, not the increment, so later passes can take impulse back.
                // From 90 with bound 100, a correction of 30 applies only 10.
                float jx = Math.Clamp(fr.Jx - (sx - biasX) / kx, -fr.Bx, fr.Bx);
                float vy = Vector3.Dot(rel, fr.S);
                float jy = Math.Clamp(fr.Jy + (biasY - vy) / InverseEffectiveMass(arm, fr.S, invM, invI), -fr.By, fr.By);
                // A radius of zero, from no load or zero stiffness, means no grip and would divide
                // by zero below.
                if (fr.Rx > 0f && fr.Ry > 0f)
                {
                    float e = Sq(jx / fr.Rx) + Sq(jy / fr.Ry);
                    if (e > 1f)
                    {
                        // Both parts shrink alike, keeping their ratio: each at its full radius
                        // gives e = 2 and a factor of 0.71.
                        float k = 1f / MathF.Sqrt(e);
                        jx *= k;
                        jy *= k;
                    }
                }
                else
                {
                    jx = 0f;
                    jy = 0f;
                }
                float dJx = jx - fr.Jx;
                float dJy = jy - fr.Jy;
                fr.Jx = jx;
                fr.Jy = jy;
                ApplyImpulse(ref v, ref w, x, invM, invI, pa, fr.F * dJx + fr.S * dJy);
                // The tyre's push on the car is returned to the wheel as spin change: driving
                // forward slows it.
                if (!fr.Locked) wh.AngularSpeed = omega - dJx * r / inertia;

                if (fr.Bottomed)
                {
                    var armN = fr.P - x;
                    float vn = Vector3.Dot(v + Vector3.Cross(w, armN) - fr.GroundVelocity, fr.N);
                    float bias = MathF.Max(0f, wh.CompressionRaw - wh.SuspensionDistance) / BumpStopRelaxTime;
                    // The total stays at or above zero, so the stop pushes but never holds the car
                    // down. An excess of 0.02 m asks for 0.2 m/s outwards.
                    float jn = MathF.Max(0f, fr.Jn + (bias - vn) / InverseEffectiveMass(armN, fr.N, invM, invI));
                    ApplyImpulse(ref v, ref w, x, invM, invI, fr.P, fr.N * (jn - fr.Jn));
                    fr.Jn = jn;
                }
            }
        }

        // 8. Spin angle, standstill snap, anchor saturation.
        for (int i = 0; i < n; i++)
        {
            var wh = wheels[i];
            ref var fr = ref _frames[i];
            if (fr.Grounded)
            {
                // The tyre solve may leave a spin smaller than the brake can remove in one
                // substep; it is set to zero.
                if (!fr.Locked && fr.BrakeImpulse > 0f && MathF.Abs(wh.AngularSpeed) < fr.BrakeImpulse / wh.Inertia) wh.AngularSpeed = 0f;
                bool saturated = MathF.Abs(fr.Jx) >= 0.999f * fr.Bx && fr.Bx > 0f || MathF.Abs(fr.Jy) >= 0.999f * fr.By && fr.By > 0f;
                // UpdateAnchor reads this in the next substep; one unsaturated substep restarts
                // it.
                wh.SaturationTimer = saturated ? wh.SaturationTimer + h : 0f;
            }
            float angle = wh.SpinAngle + wh.AngularSpeed * h;
            // Floor wraps backward rolling as well: -0.5 becomes about 5.78.
            wh.SpinAngle = angle - MathF.Floor(angle / (2f * MathF.PI)) * (2f * MathF.PI);
        }

        rb.Velocity = v.ToJ();
        rb.AngularVelocity = w.ToJ();
    }

    /// <summary>
    /// Moves a grounded wheel between rolling and anchored. A release also clears StickTimer, so
    /// anchoring again takes a full AnchorTime.
    /// </summary>
    private static void UpdateAnchor(Wheel wh, ref Frame fr, Vector3 rel, float rimSpeed, bool driven, float h)
    {
        if (driven)
        {
            wh.Anchored = false;
            wh.StickTimer = 0f;
            return;
        }
        if (wh.Anchored)
        {
            bool moved = Vector3.DistanceSquared(fr.P, AnchorWorld(wh)) > AnchorMaxDistance * AnchorMaxDistance;
            // An anchor is tied to the body it was set on, so different ground releases it.
            if (moved || wh.SaturationTimer > AnchorSaturationTime || wh.AnchorBody != fr.Ground)
            {
                wh.Anchored = false;
                wh.StickTimer = 0f;
            }
            return;
        }
        // Motion along the normal is left out, so suspension bounce does not hinder anchoring.
        var tangential = rel - fr.N * Vector3.Dot(rel, fr.N);
        if (tangential.LengthSquared() < AnchorSpeed * AnchorSpeed && MathF.Abs(rimSpeed) < AnchorSpeed)
        {
            wh.StickTimer += h;
            if (wh.StickTimer < AnchorTime) return;
            wh.Anchored = true;
            wh.SaturationTimer = 0f;
            wh.AnchorBody = fr.Ground;
            wh.AnchorLocal = ToLocal(fr.Ground, fr.P);
        }
        else
        {
            wh.StickTimer = 0f;
        }
    }

    // Anchors are kept in the ground body's frame so moving platforms carry them.
    private static Vector3 AnchorWorld(Wheel wh)
    {
        var g = wh.AnchorBody;
        // Without a body the stored point is already in world space.
        return g == null ? wh.AnchorLocal : g.Position + Vector3.Transform(wh.AnchorLocal, g.Rotation);
    }

    /// <summary>
    /// Inverse of AnchorWorld; the conjugate undoes the rotation as long as it is a unit
    /// quaternion.
    /// </summary>
    private static Vector3 ToLocal(PhysicsBody? ground, Vector3 p) =>
        ground == null ? p : Vector3.Transform(p - ground.Position, Quaternion.Conjugate(ground.Rotation));

    /// <summary>
    /// Sets EffectiveSteer in radians from SteerAngle in degrees. Ackermann wheels are adjusted so
    /// that they turn about a common centre; without an unsteered wheel there is no axle line, and
    /// the plain angle stays.
    /// </summary>
    private static void ComputeSteering(List<Wheel> wheels)
    {
        int fixedCount = 0;
        float fixedZ = 0f, midX = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            midX += wheels[i].Center.X;
            if (MathF.Abs(wheels[i].SteerAngle) < 0.01f)
            {
                fixedCount++;
                fixedZ += wheels[i].Center.Z;
            }
        }
        midX /= wheels.Count;
        if (fixedCount > 0) fixedZ /= fixedCount;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wh = wheels[i];
            float delta = wh.SteerAngle * (MathF.PI / 180f);
            wh.EffectiveSteer = delta;
            if (!wh.Ackermann || fixedCount == 0 || MathF.Abs(wh.SteerAngle) < 0.01f) continue;
            float arm = wh.Center.Z - fixedZ;
            // Leaves out wheels almost on the unsteered axle and angles near 90°, where the
            // tangent runs away.
            if (MathF.Abs(arm) < 0.05f || MathF.Abs(delta) >= 1.5f) continue;
            // Turn centre on the unsteered axle's line, where the centre line's bicycle model puts it.
            float centerX = midX + arm / MathF.Tan(delta);
            // With arm 2.5, 30° and midX 0 the centre lies at 4.33; a wheel at 0.75 steers 34.9°,
            // one at -0.75 steers 26.2°.
            float lateral = centerX - wh.Center.X;
            // A centre between the centre line and the wheel would flip the angle; a lateral of
            // zero is caught here as well.
            if (MathF.Sign(lateral) != MathF.Sign(centerX - midX)) continue;
            wh.EffectiveSteer = MathF.Atan(arm / lateral);
        }
    }

    /// <summary>
    /// Shares the mass so that the wheels balance about the centre of mass. For 1200 kg with two
    /// wheels 1 m ahead and two 2 m behind, that is 400 kg per front and 200 kg per rear wheel.
    /// </summary>
    private static void ComputeSprungMasses(PhysicsBody body)
    {
        var wheels = body.Wheels;
        int n = wheels.Count;
        float mass = body.Mass;
        var com = body.CenterOfMass;
        // Least-norm split with Σm = M and no moment about the centre of mass (x and z).
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            double px = wheels[i].Center.X - com.X, pz = wheels[i].Center.Z - com.Z;
            sx += px; sz += pz; sxx += px * px; sxz += px * pz; szz += pz * pz;
        }
        double a11 = n, a12 = sx, a13 = sz, a22 = sxx, a23 = sxz, a33 = szz;
        double c11 = a22 * a33 - a23 * a23, c12 = a13 * a23 - a12 * a33, c13 = a12 * a23 - a13 * a22;
        double det = a11 * c11 + a12 * c12 + a13 * c13;
        // Fewer than three wheels, or wheels in one line, have no unique solution and get equal
        // shares.
        bool solved = n >= 3 && Math.Abs(det) > 1e-9;
        double y0 = 0, y1 = 0, y2 = 0;
        if (solved)
        {
            // y = A⁻¹ (M, 0, 0): the first column of the inverse (symmetric cofactors).
            y0 = c11 / det * mass;
            y1 = c12 / det * mass;
            y2 = c13 / det * mass;
        }
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            double m = solved ? y0 + y1 * (wheels[i].Center.X - com.X) + y2 * (wheels[i].Center.Z - com.Z) : mass / (double)n;
            // A centre of mass outside the wheels can give negative shares; they become zero, and
            // the scaling below restores the total.
            m = Math.Max(0, m);
            wheels[i].SprungMass = (float)m;
            sum += m;
        }
        if (sum <= 0) return;
        float scale = (float)(mass / sum);
        for (int i = 0; i < n; i++) wheels[i].SprungMass *= scale;
    }

    /// <summary>
    /// The point x must be the centre of mass, since the lever arm is taken from it.
    /// </summary>
    private static void ApplyImpulse(ref Vector3 v, ref Vector3 w, Vector3 x, float invM, in Matrix4x4 invI, Vector3 point, Vector3 j)
    {
        v += j * invM;
        w += Vector3.TransformNormal(Vector3.Cross(point - x, j), invI);
    }

    /// <summary>
    /// Velocity gained along dir per unit of impulse at the arm; dir must have unit length.
    /// Dividing a velocity error by it gives the impulse that cancels it.
    /// </summary>
    private static float InverseEffectiveMass(Vector3 arm, Vector3 dir, float invM, in Matrix4x4 invI)
    {
        var rn = Vector3.Cross(arm, dir);
        return invM + Vector3.Dot(rn, Vector3.TransformNormal(rn, invI));
    }

    /// <summary>
    /// Stops at zero instead of crossing it: 2 reduced by 3 gives 0. The amount must not be
    /// negative.
    /// </summary>
    private static float TowardsZero(float value, float amount) =>
        value > 0f ? MathF.Max(0f, value - amount) : MathF.Min(0f, value + amount);

    private static float SmoothStep(float lo, float hi, float x)
    {
        float t = Math.Clamp((x - lo) / (hi - lo), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Sq(float x) => x * x;
}
