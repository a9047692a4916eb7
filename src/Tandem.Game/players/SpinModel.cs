using System.Runtime.Intrinsics;

namespace Tandem.Game.Players;

/// <summary>
/// The rig as the autopilot sees it: a damped spinner about the tunnel's axis. Every physics step a held
/// control adds its angular acceleration, then damping scales the speed, then the angle moves by the new speed
/// (the order of the engine's motion step), so a run of steps under one control has a closed form.
/// </summary>
internal static class SpinModel
{
    /// <summary>The rig controller's angular acceleration per held control, radians per second squared.</summary>
    public const float Torque = RotatorManager.TouchTorque;

    /// <summary>The rig body's angular damping, per second.</summary>
    public const float Damping = RotatorManager.RigAngularDamping;

    public const float Step = GameTime.FixedStep;

    /// <summary>What is left of the speed after one step's damping.</summary>
    private const float Keep = 1f - Damping * Step;

    /// <summary>Close enough to the target to let go, in radians, and slow enough to stay there.</summary>
    public const float Tolerance = 0.035f;

    public const float SettledSpeed = 0.35f;

    private const int TableSize = 181;

    private static float[]? turnTimes;

    /// <summary>
    /// Moves angle and speed on by <paramref name="steps"/> physics steps with the control <paramref name="control"/>
    /// (−1 left, 0 none, +1 right) held throughout; a fraction of a step is interpolated along the same curve.
    /// </summary>
    public static void Advance(ref float angle, ref float speed, int control, float steps)
    {
        if (steps <= 0f) return;
        Advance(ref angle, ref speed, control, steps, Decay(steps));
    }

    /// <summary>What is left of the speed's difference from its terminal one after <paramref name="steps"/> physics steps.</summary>
    public static float Decay(float steps) => MathF.Pow(Keep, steps);

    /// <summary>As the other <see cref="Advance(ref float, ref float, int, float)"/>, for many advances of one length: <paramref name="decay"/> is <see cref="Decay"/>(<paramref name="steps"/>).</summary>
    public static void Advance(ref float angle, ref float speed, int control, float steps, float decay) =>
        new Stride(control, steps, decay).Advance(ref angle, ref speed);

    /// <summary>
    /// Many advances of one length under one control (a search trying the same hold from many places): the parts that
    /// do not depend on where it starts are worked out once.
    /// </summary>
    public readonly struct Stride
    {
        private readonly float terminal;
        private readonly float steady;
        private readonly float decay;
        private readonly float left;
        private readonly bool moves;

        /// <param name="decay"><see cref="Decay"/>(<paramref name="steps"/>).</param>
        public Stride(int control, float steps, float decay)
        {
            moves = steps > 0f;
            terminal = Terminal(control);
            steady = steps * terminal;
            this.decay = decay;
            left = 1f - decay;
        }

        public void Advance(ref float angle, ref float speed)
        {
            if (!moves) return;
            var travel = steady + (speed - terminal) * Keep * left / (1f - Keep);
            angle += travel * Step;
            speed = terminal + (speed - terminal) * decay;
        }

        /// <summary>As <see cref="Advance(ref float, ref float)"/> for eight at once, with the same operations in the same order.</summary>
        public void Advance(ref Vector256<float> angle, ref Vector256<float> speed)
        {
            if (!moves) return;
            var off = speed - Vector256.Create(terminal);
            var travel = Vector256.Create(steady) + off * Keep * left / (1f - Keep);
            angle += travel * Step;
            speed = Vector256.Create(terminal) + off * decay;
        }
    }

    /// <summary>The angle a rig turning at <paramref name="speed"/> (toward +) still covers when the opposite control is held until it stops.</summary>
    public static float BrakeDistance(float speed)
    {
        if (speed <= 0f) return 0f;
        var terminal = Terminal(-1);
        // Steps until the speed reaches zero: terminal + (speed − terminal)·Keep^n = 0.
        var steps = MathF.Log(-terminal / (speed - terminal)) / MathF.Log(Keep);
        var angle = 0f;
        Advance(ref angle, ref speed, -1, steps);
        return angle;
    }

    /// <summary>The angle a rig turning at <paramref name="speed"/> still covers with no control held.</summary>
    public static float CoastDistance(float speed) => speed * Step * Keep / (1f - Keep);

    /// <summary>
    /// The control to hold through the next frame to bring the rig to <paramref name="target"/> and stop there:
    /// <paramref name="held"/> still acts through the coming frame (the controller reads a key in its update, after
    /// that frame's physics), so the choice acts from the frame after; speed up while a full brake still stops in
    /// time, coast while coasting (or a later brake) stops there, brake otherwise.
    /// </summary>
    public static int Decide(float angle, float speed, int held, float target, float stepsPerFrame)
    {
        Advance(ref angle, ref speed, held, stepsPerFrame);
        var error = Angles.Wrap(target - angle);
        var sign = error >= 0f ? 1 : -1;
        var remaining = MathF.Abs(error);
        var toward = speed * sign;
        if (remaining < Tolerance && MathF.Abs(speed) < SettledSpeed) return 0;
        if (toward <= 0f) return sign;

        var a = 0f;
        var s = toward;
        Advance(ref a, ref s, 1, stepsPerFrame);
        if (a + BrakeDistance(s) <= remaining - Tolerance * 0.5f) return sign;

        if (CoastDistance(toward) <= remaining + Tolerance) return 0;
        var c = 0f;
        s = toward;
        Advance(ref c, ref s, 0, stepsPerFrame);
        return c + BrakeDistance(s) <= remaining + Tolerance ? 0 : -sign;
    }

    /// <summary>
    /// Seconds to turn through <paramref name="distance"/> radians and settle there, starting at <paramref name="toward"/>
    /// radians a second in the turn's direction. A rig already turning that way is where a turn from rest would be
    /// once it had sped up to that speed; one turning away, or too fast to stop in time, stops first and comes back.
    /// </summary>
    public static float TurnTime(float distance, float toward)
    {
        if (toward < 0f) return BrakeTime(-toward) + FromRest(distance + BrakeDistance(-toward));
        var brake = BrakeDistance(toward);
        if (brake > distance + Tolerance) return BrakeTime(toward) + FromRest(brake - distance);
        var speed = MathF.Min(toward, Terminal(1) * 0.98f);
        // Steps a turn from rest takes to reach this speed: terminal·(1 − Keep^n) = speed.
        var steps = MathF.Log(1f - speed / Terminal(1)) / MathF.Log(Keep);
        var spent = 0f;
        var s = 0f;
        Advance(ref spent, ref s, 1, steps);
        return MathF.Max(0f, FromRest(distance + spent) - steps * Step);
    }

    /// <summary>Seconds a full brake takes to stop a rig turning at <paramref name="speed"/>.</summary>
    private static float BrakeTime(float speed)
    {
        if (speed <= 0f) return 0f;
        var terminal = Terminal(-1);
        return MathF.Log(-terminal / (speed - terminal)) / MathF.Log(Keep) * Step;
    }

    private static float FromRest(float distance)
    {
        var table = turnTimes ??= BuildTurnTimes();
        var degrees = Math.Clamp(distance * (180f / MathF.PI), 0f, TableSize - 1.001f);
        var i = (int)degrees;
        var f = degrees - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    private static float Terminal(int control) => Torque * Step * control * Keep / (1f - Keep);

    /// <summary>From rest, at sixty frames a second under <see cref="Decide"/>: the time to every whole degree up to a half turn.</summary>
    private static float[] BuildTurnTimes()
    {
        const float frame = 1f / 60f;
        const float steps = frame / Step;
        var table = new float[TableSize];
        for (var degrees = 1; degrees < TableSize; degrees++)
        {
            var target = degrees * (MathF.PI / 180f);
            var angle = 0f;
            var speed = 0f;
            var held = 0;
            var frames = 0;
            while (frames < 300)
            {
                var next = Decide(angle, speed, held, target, steps);
                Advance(ref angle, ref speed, held, steps);
                held = next;
                frames++;
                if (MathF.Abs(target - angle) < Tolerance && MathF.Abs(speed) < SettledSpeed) break;
            }
            table[degrees] = frames * frame;
        }
        return table;
    }
}

/// <summary>Rig angles in radians about +Y, as the autopilot counts them.</summary>
internal static class Angles
{
    public const float Degree = MathF.PI / 180f;

    /// <summary>Into (−π, π].</summary>
    public static float Wrap(float radians)
    {
        // Well inside a half turn the remainder is the angle itself; well inside the next turn either way, one whole turn
        // off (a float difference that is exact there). Most angles asked are one or the other.
        if (radians > -3f && radians < 3f) return radians;
        if (radians > 3.2f && radians < 9.3f) return radians - MathF.Tau;
        if (radians < -3.2f && radians > -9.3f) return radians + MathF.Tau;
        var r = MathF.IEEERemainder(radians, MathF.Tau);
        return r <= -MathF.PI ? r + MathF.Tau : r;
    }

    /// <summary>The turn about +Y of a rotation that turns about +Y only.</summary>
    public static float Yaw(Quaternion q) => Wrap(2f * MathF.Atan2(q.Y, q.W));

    /// <summary>Where a point in the tunnel lies around the axis: the rig angle that turns the rig's +Z onto it.</summary>
    public static float Around(Vector3 point) => MathF.Atan2(point.X, point.Z);
}
