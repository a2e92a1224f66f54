using Shiftwood.Engine;

namespace Shiftwood.Testing;

public sealed partial class TestWorld
{
    /// <summary>This world's physics (created on first use).</summary>
    public PhysicsWorld PhysicsWorld
    {
        get
        {
            Runtime.MakeCurrent();
            return Runtime.GetSystem<PhysicsWorld>();
        }
    }

    /// <summary>
    /// Steps whole frames until exactly <paramref name="steps"/> more fixed (physics) steps have run.
    /// A 1/60 s frame runs at most one 0.02 s step, so trigger tests can count steps one by one.
    /// </summary>
    public void StepFixed(int steps = 1)
    {
        Runtime.MakeCurrent();
        long target = Runtime.FixedStepCount + steps;
        int guard = steps * 2 + 2;
        while (Runtime.FixedStepCount < target)
        {
            if (guard-- == 0) throw new InvalidOperationException($"fixed steps stalled at {Runtime.FixedStepCount} of {target} (time scale {Time.TimeScale})");
            Runtime.Step(FrameTime);
        }
    }
}
