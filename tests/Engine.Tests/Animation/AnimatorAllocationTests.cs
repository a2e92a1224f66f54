namespace Shiftwood.Engine.Tests.Animation;

public sealed class AnimatorAllocationTests
{
    internal const string Busy = """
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

    /// <summary>Receives the clip events and flips the animator's parameters now and then, as game code would.</summary>
    internal sealed class Walker : Behaviour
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

    internal static Walker Spawn(AnimatorController controller, int i)
    {
        var go = new GameObject("Walker" + i);
        new GameObject("Graphic").Transform.SetParent(go.Transform);
        new GameObject("Dust").Transform.SetParent(go.Transform);
        var walker = go.AddComponent<Walker>();
        walker.animator = go.AddComponent<Animator>();
        walker.animator.RuntimeAnimatorController = controller;
        return walker;
    }

    [Fact]
    public void A_steady_frame_of_busy_animators_allocates_nothing()
    {
        using var world = new TestWorld();
        var controller = AnimatorController.FromJson("Busy", Busy);
        var walkers = Enumerable.Range(0, 50).Select(i => Spawn(controller, i)).ToList();
        world.Step(240); // every state entered at least once: bindings are made

        int stepsBefore = walkers.Sum(w => w.steps);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(walkers.Sum(w => w.steps) - stepsBefore > 50 * 20, "the events kept firing");
        Assert.Contains(walkers, w => w.animator!.CurrentStateName == "walk");
        // A per-frame allocation would cost kilobytes over these frames; the margin absorbs a rare JIT tier-up.
        Assert.True(allocated < 1024, $"{allocated} bytes over 600 frames");
    }
}
