using System.Numerics;

namespace Shiftwood.Engine;

public sealed partial class ParticleSystem
{
    // A particle whose age is this close to its lifetime is gone: float ages summed frame by
    // frame land a hair short of the exact lifetime, and a particle must not live one frame extra.
    private const float AgeTolerance = 1e-4f;
    // Rates summed over frames land a hair short of whole particles (10/s over 60 frames of 1/60 s).
    private const double CountTolerance = 1e-6;
    private const double TimeTolerance = 1e-9;

    /// <summary>One frame of <paramref name="dt"/> seconds: age and move, then emit (the simulator calls this).</summary>
    internal void Simulate(float dt)
    {
        if (_paused) return;
        if (_count == 0 && !_playing) return;
        var t = Transform;
        if (_count > _main.MaxParticles) _count = _main.MaxParticles;
        if (dt > 0f && _count > 0) Advance(dt, t.Rotation);
        if (_playing && _emitting)
        {
            var m = t.LocalToWorldMatrix;
            var rot = t.Rotation;
            if (dt > 0f) EmitOverTime(dt, m, rot);
            EmitOverDistance(m, rot, t.Position, dt > 0f);
        }
        if (_playing && !_emitting && _count == 0) _playing = false; // a one-shot that has played out
    }

    private void Advance(float dt, Quaternion rotation)
    {
        var g = new Vector3(0f, -Gravity * _main.GravityModifier * dt, 0f);
        if (_main.SimulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(rotation));
        var colour = ColorOverLifetime;
        var size = SizeOverLifetime;
        var all = _particles;
        int count = _count;
        ResetBox();
        // A dead particle's slot takes the last one, which is then advanced in its place: few
        // copies per frame instead of shifting every survivor. Order changes, but the same way
        // every run, and the host does not draw by array order.
        for (int r = 0; r < count;)
        {
            ref var p = ref all[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime - AgeTolerance)
            {
                all[r] = all[--count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            if (colour != null) p.Color = p.StartColor * colour.Evaluate(life);
            if (size != null) p.Size = p.StartSize * size.Evaluate(life);
            IncludeInBox(p);
            r++;
        }
        _count = count;
    }

    private void EmitOverTime(float dt, in Matrix4x4 m, Quaternion rot)
    {
        double duration = _main.Duration;
        double rate = _emission.Enabled ? _emission.RateOverTime : 0.0;
        double time = _time;
        double left = dt;
        // Several cycles fit in one long frame only with tiny durations; the cap keeps a bad value from hanging the frame.
        for (int guard = 0; guard < 1000; guard++)
        {
            double step = Math.Max(0.0, Math.Min(left, duration - time));
            if (rate > 0.0) EmitCount(ref _rateCarry, rate * step, m, rot);
            time += step;
            left -= step;
            FireBursts(time, duration, m, rot);
            if (time < duration - TimeTolerance) break;
            if (!_main.Looping)
            {
                time = duration;
                _emitting = false;
                break;
            }
            time = 0.0;
            Array.Clear(_burstsFired);
            FireBursts(0.0, duration, m, rot);
            if (left <= TimeTolerance) break;
        }
        _time = time;
    }

    private void EmitCount(ref double carry, double owed, in Matrix4x4 m, Quaternion rot)
    {
        carry += owed;
        int n = (int)Math.Floor(carry + CountTolerance);
        if (n <= 0) return;
        carry = Math.Max(0.0, carry - n);
        for (int i = 0; i < n; i++)
            if (!Spawn(m, rot, Vector3.Zero)) break;
    }

    private void FireBursts(double time, double duration, in Matrix4x4 m, Quaternion rot)
    {
        if (!_emission.Enabled) return;
        var bursts = _emission.Bursts;
        if (bursts.Length == 0) return;
        if (_burstsFired.Length < bursts.Length) Array.Resize(ref _burstsFired, bursts.Length);
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            int fired = _burstsFired[i];
            double interval = Math.Max(b.Interval, 0.001f);
            while (b.Cycles <= 0 || fired < b.Cycles)
            {
                double at = b.Time + fired * interval;
                if (at >= duration - TimeTolerance || at > time + TimeTolerance) break;
                for (int k = 0; k < b.Count; k++)
                    if (!Spawn(m, rot, Vector3.Zero)) break;
                fired++;
            }
            _burstsFired[i] = fired;
        }
    }

    private void EmitOverDistance(in Matrix4x4 m, Quaternion rot, Vector3 position, bool running)
    {
        var from = _lastPosition;
        _lastPosition = position;
        float rate = _emission.Enabled ? _emission.RateOverDistance : 0f;
        if (!running || rate <= 0f) return;
        float moved = Vector3.Distance(from, position);
        if (moved <= 0f) return;
        _distanceCarry += (double)moved * rate;
        int n = (int)Math.Floor(_distanceCarry + CountTolerance);
        if (n <= 0) return;
        _distanceCarry = Math.Max(0.0, _distanceCarry - n);
        bool world = _main.SimulationSpace == ParticleSimulationSpace.World;
        for (int k = 0; k < n; k++)
        {
            // In world space spread them along the way the emitter came, so fast moves leave an even trail.
            var offset = world ? Vector3.Lerp(from, position, (k + 1f) / n) - position : Vector3.Zero;
            if (!Spawn(m, rot, offset)) break;
        }
    }

    /// <summary>Adds one particle; false when the particle limit is reached.</summary>
    private bool Spawn(in Matrix4x4 m, Quaternion rot, Vector3 worldOffset)
    {
        if (_count >= _main.MaxParticles) return false;
        var rng = Rng;
        float lifetime = _main.StartLifetime.Sample(rng);
        if (lifetime <= AgeTolerance) return true; // would die before it is seen
        if (_count == _particles.Length)
        {
            int size = Math.Min(Math.Max(16, _particles.Length * 2), _main.MaxParticles);
            Array.Resize(ref _particles, Math.Max(size, _count + 1));
        }
        SampleShape(rng, out var pos, out var dir);
        float speed = _main.StartSpeed.Sample(rng);
        var p = new Particle
        {
            Lifetime = lifetime,
            StartSize = _main.StartSize.Sample(rng),
            StartColor = _main.StartColor.Sample(rng),
            Rotation = _main.StartRotation.Sample(rng),
        };
        if (_main.SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Vector3.Transform(pos, m) + worldOffset;
            p.Velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        p.Size = SizeOverLifetime != null ? p.StartSize * SizeOverLifetime.Evaluate(0f) : p.StartSize;
        p.Color = ColorOverLifetime != null ? p.StartColor * ColorOverLifetime.Evaluate(0f) : p.StartColor;
        if (_count == 0) ResetBox();
        _particles[_count++] = p;
        IncludeInBox(p);
        return true;
    }

    private void SampleShape(RandomSource rng, out Vector3 position, out Vector3 direction)
    {
        var s = _shape;
        switch (s.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                direction = OnUnitSphere(rng);
                if (s.Kind == ParticleShapeKind.Hemisphere) direction.Z = MathF.Abs(direction.Z);
                float r = s.EmitFromShell ? s.Radius : s.Radius * MathF.Cbrt(rng.Value());
                position = direction * r;
                break;
            }
            case ParticleShapeKind.Cone:
            {
                float angle = s.Angle * (MathF.PI / 180f);
                float around = rng.Value() * MathF.PI * 2f;
                var (sin, cos) = MathF.SinCos(around);
                if (s.Radius > 0f)
                {
                    // Born on the base disc; the farther from the axis, the more the direction leans out.
                    float k = s.EmitFromShell ? 1f : MathF.Sqrt(rng.Value());
                    position = new Vector3(cos * k * s.Radius, sin * k * s.Radius, 0f);
                    float lean = angle * k;
                    direction = new Vector3(cos * MathF.Sin(lean), sin * MathF.Sin(lean), MathF.Cos(lean));
                }
                else
                {
                    // From the apex, uniform over the cap of the cone.
                    float z = 1f - rng.Value() * (1f - MathF.Cos(angle));
                    float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                    position = Vector3.Zero;
                    direction = new Vector3(cos * ring, sin * ring, z);
                }
                break;
            }
            case ParticleShapeKind.Box:
            {
                var size = s.BoxSize;
                position = new Vector3((rng.Value() - 0.5f) * size.X, (rng.Value() - 0.5f) * size.Y, (rng.Value() - 0.5f) * size.Z);
                direction = Vector3.UnitZ;
                break;
            }
            default:
                position = Vector3.Zero;
                direction = OnUnitSphere(rng);
                break;
        }
    }

    private static Vector3 OnUnitSphere(RandomSource rng)
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Value() * MathF.PI * 2f;
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(cos * ring, sin * ring, z);
    }
}
