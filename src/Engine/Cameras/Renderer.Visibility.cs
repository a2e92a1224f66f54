namespace Shiftwood.Engine;

// How a renderer takes part in the visibility pass. Every renderer joins the pass while it is
// enabled on an active object; the concrete renderers need not do anything for it.
public abstract partial class Renderer
{
    /// <summary>Index in the visibility system's list while registered, else −1.</summary>
    [NonSerialized] internal int visibilitySlot = -1;
    /// <summary>What the object's behaviours were last told (keeps visible/invisible calls in pairs).</summary>
    [NonSerialized] internal bool reportedVisible;
    /// <summary>Queued to report "invisible" at the next pass after leaving it.</summary>
    [NonSerialized] internal bool leaving;

    internal override void FacilityEnabled(Runtime runtime) => runtime.GetSystem<VisibilitySystem>().Register(this);
    internal override void FacilityDisabled(Runtime runtime) => runtime.FindSystem<VisibilitySystem>()?.Unregister(this);
}
