using Shiftwood.Engine;

namespace Shiftwood.Testing;

/// <summary>
/// A busy animated creature shared by the allocation test and the benchmark: looping motions on
/// the object and two children, float field keys, activation keys, clip events with each argument
/// kind, and game code flipping a bool and firing a trigger now and then.
/// </summary>
public static class BusyAnimators
{
    public const string Controller = """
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

    public static Walker Spawn(AnimatorController controller, int i)
    {
        var go = new GameObject("Walker" + i);
        new GameObject("Graphic").Transform.SetParent(go.Transform);
        new GameObject("Dust").Transform.SetParent(go.Transform);
        var walker = go.AddComponent<Walker>();
        walker.animator = go.AddComponent<Animator>();
        walker.animator.RuntimeAnimatorController = controller;
        return walker;
    }

}
