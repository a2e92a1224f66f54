using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Animation;

/// <summary>
/// One headless frame of a scene with 200 animated creatures: each animator plays looping
/// motions on its own object and a child (position, rotation, scale, a float field curve, an
/// activation key), fires clip events into an (almost) empty method, and is switched between
/// states by game code now and then. Steady state: every state has been entered once.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private const string Controller = """
        { "parameters": [ { "name": "walk", "type": "bool" }, { "name": "trigger_tileMove", "type": "trigger" } ],
          "defaultState": "idle",
          "states": [
            { "name": "idle", "length": 0.5, "loop": true,
              "events": [ { "time": 0.1, "function": "Footstep" }, { "time": 0.3, "function": "Footstep", "argument": { "type": "float", "value": 0.5 } } ],
              "motion": { "position": { "y": [ { "time": 0, "value": 0 }, { "time": 0.25, "value": 0.4, "ease": "outQuad" }, { "time": 0.5, "value": 0, "ease": "inQuad" } ] },
                          "transforms": [ { "path": "Graphic", "rotation": { "y": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 360 } ] } } ],
                          "fields": [ { "field": "squash", "curve": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 0.8 } ] } ] } },
            { "name": "walk", "tag": "walk", "length": 0.4, "loop": true,
              "events": [ { "time": 0, "function": "Footstep", "argument": { "type": "int", "value": 1 } }, { "time": 0.2, "function": "Footstep" } ],
              "motion": { "transforms": [ { "path": "Graphic", "scale": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.2, "value": [1.1, 0.9, 1.1] }, { "time": 0.4, "value": [1, 1, 1] } ] } ],
                          "activation": [ { "path": "Dust", "keys": [ { "time": 0.1, "active": true }, { "time": 0.3, "active": false } ] } ] } },
            { "name": "tileMove", "length": 0.3, "events": [ { "time": 0.15, "function": "Footstep" } ] } ],
          "transitions": [
            { "from": "idle", "to": "walk", "conditions": [ { "parameter": "walk" } ] },
            { "from": "walk", "to": "idle", "conditions": [ { "parameter": "walk", "mode": "false" } ] },
            { "from": "*", "to": "tileMove", "conditions": [ { "parameter": "trigger_tileMove" } ] },
            { "from": "tileMove", "to": "idle", "exitTime": 1 } ]
        }
        """;

    public sealed class Walker : Behaviour
    {
        public float squash = 1f;
        public int steps;
        public Animator? animator;
        private int _frame;

        public void Footstep() => steps++;

        protected internal override void Update()
        {
            _frame++;
            if (_frame % 47 == 0) animator!.SetBool("walk", !animator.GetBool("walk"));
            if (_frame % 101 == 0) animator!.SetTrigger("trigger_tileMove");
        }
    }

    private TestWorld _world = null!;

    /// <summary>The set-up world, for benchmarks that add more load to it.</summary>
    internal TestWorld World => _world;

    [Params(200)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var controller = AnimatorController.FromJson("Busy", Controller);
        for (int i = 0; i < Animators; i++)
        {
            var go = new GameObject("Walker" + i);
            new GameObject("Graphic").Transform.SetParent(go.Transform);
            new GameObject("Dust").Transform.SetParent(go.Transform);
            var walker = go.AddComponent<Walker>();
            walker.animator = go.AddComponent<Animator>();
            walker.animator.RuntimeAnimatorController = controller;
            // Spread them over their loops, as AnimationOffset does, so events do not all land on one frame.
            walker.animator.Play("idle", 0, i / (float)Animators);
        }
        _world.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "one frame, 200 animators")]
    public void Frame() => _world.Step(1);
}
