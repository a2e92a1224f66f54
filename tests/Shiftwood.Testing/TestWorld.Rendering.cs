using System.Numerics;
using Shiftwood.Engine;

namespace Shiftwood.Testing;

public sealed partial class TestWorld
{
    /// <summary>
    /// Builds a busy frame of rendering data: <paramref name="systems"/> particle systems that
    /// settle at <paramref name="particlesEach"/> live particles, and <paramref name="lines"/>
    /// polylines of <paramref name="pointsEach"/> points rewritten every frame (as the laser does).
    /// The emitters move and half simulate in world space; the host's reading (bounds, particles,
    /// points) runs at the render point. Used by the allocation test and the benchmark.
    /// </summary>
    public RenderingLoad AddRenderingLoad(int systems = 20, int particlesEach = 200, int lines = 50, int pointsEach = 10)
    {
        Runtime.MakeCurrent();
        var root = new GameObject("RenderingLoad");
        var load = root.AddComponent<RenderingLoad>();
        load.Build(systems, particlesEach, lines, pointsEach);
        Runtime.RenderHook = load.DrawLikeHost;
        return load;
    }

    /// <summary>Drives the objects of <see cref="AddRenderingLoad"/> and reads them as the host would.</summary>
    public sealed class RenderingLoad : Behaviour
    {
        private ParticleSystem[] _systems = Array.Empty<ParticleSystem>();
        private LineRenderer[] _lines = Array.Empty<LineRenderer>();
        private Vector3[] _points = Array.Empty<Vector3>();
        private Particle[] _particleBuffer = Array.Empty<Particle>();
        private float _phase;

        public IReadOnlyList<ParticleSystem> Systems => _systems;
        public IReadOnlyList<LineRenderer> Lines => _lines;

        /// <summary>What the last host pass saw: particles copied, points copied, and a sum of bound sizes so the work is not optimised away.</summary>
        public int ParticlesDrawn { get; private set; }
        public int PointsDrawn { get; private set; }
        public float BoundsChecksum { get; private set; }

        internal void Build(int systems, int particlesEach, int lines, int pointsEach)
        {
            _systems = new ParticleSystem[systems];
            for (int i = 0; i < systems; i++)
            {
                var go = new GameObject("Particles" + i);
                go.SetActive(false);
                go.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                var ps = go.AddComponent<ParticleSystem>();
                ps.Main.StartLifetime = new ParticleValue(1.6f, 2.4f);
                ps.Main.StartSpeed = new ParticleValue(0.5f, 2f);
                ps.Main.StartSize = new ParticleValue(0.2f, 0.6f);
                ps.Main.GravityModifier = 0.2f;
                ps.Main.MaxParticles = particlesEach;
                ps.Main.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
                ps.Emission.RateOverTime = particlesEach; // a lifetime of 2 s on average: the cap is reached and held
                ps.Emission.RateOverDistance = 2f;
                ps.Emission.Bursts = [new ParticleBurst(0f, 10)];
                ps.Shape.Kind = (ParticleShapeKind)(i % 5);
                ps.ColorOverLifetime = new ParticleGradient(Color.White, Color.White.WithAlpha(0f));
                ps.SizeOverLifetime = new ParticleCurve(1f, 0.2f);
                go.SetActive(true);
                _systems[i] = ps;
            }
            _lines = new LineRenderer[lines];
            for (int i = 0; i < lines; i++)
            {
                var line = new GameObject("Line" + i).AddComponent<LineRenderer>();
                line.PositionCount = pointsEach;
                _lines[i] = line;
            }
            _points = new Vector3[pointsEach];
            _particleBuffer = new Particle[Math.Max(1, particlesEach)];
        }

        protected internal override void Update()
        {
            _phase += Time.DeltaTime;
            for (int i = 0; i < _systems.Length; i++)
                _systems[i].Transform.Position = new Vector3(i * 3f + MathF.Sin(_phase + i), 0f, MathF.Cos(_phase + i));
            for (int i = 0; i < _lines.Length; i++)
            {
                for (int k = 0; k < _points.Length; k++)
                    _points[k] = new Vector3(k * 10f, i, MathF.Sin(_phase * 2f + k));
                _lines[i].SetPositions(_points);
            }
        }

        /// <summary>The host's share of a frame: bounds of every renderer, particles and points copied out.</summary>
        public void DrawLikeHost()
        {
            int particles = 0, points = 0;
            float sum = 0f;
            for (int i = 0; i < _systems.Length; i++)
            {
                sum += _systems[i].Bounds.Size.X;
                particles += _systems[i].GetParticles(_particleBuffer);
            }
            for (int i = 0; i < _lines.Length; i++)
            {
                sum += _lines[i].Bounds.Size.Y;
                points += _lines[i].GetPositions(_points);
            }
            ParticlesDrawn = particles;
            PointsDrawn = points;
            BoundsChecksum = sum;
        }
    }
}
