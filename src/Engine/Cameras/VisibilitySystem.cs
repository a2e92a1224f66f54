namespace Shiftwood.Engine;

/// <summary>
/// Keeps the runtime's enabled cameras and renderers and, once a frame just before rendering,
/// decides which renderers are on screen: a renderer is visible when its world bounds meet the view
/// of at least one enabled, non-UI camera whose culling mask holds the renderer's layer.
/// <para>
/// Changes are reported after the whole pass (so a callback never sees half-updated flags) as
/// <c>OnBecameVisible</c> / <c>OnBecameInvisible</c> to every behaviour of the renderer's object that
/// overrides them, enabled or not, so the two always come in pairs. A renderer that is disabled,
/// or whose object is deactivated, reads as invisible at once and reports it at the next pass;
/// a destroyed one reports nothing. The steady-state pass allocates nothing.
/// </para>
/// </summary>
public sealed class VisibilitySystem : RuntimeSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _sortedCameras = new();
    private Camera[] _sortScratch = new Camera[4];
    private bool _camerasDirty = true;
    private int _sortedFrame = -1;

    private Camera? _main;
    private bool _mainValid;
    private int _mainFrame = -1;

    private Renderer?[] _renderers = new Renderer?[64];
    private int _rendererCount;
    private readonly List<Renderer> _leaving = new();
    private readonly List<Renderer> _changes = new();
    private readonly List<Behaviour> _receivers = new();
    private Frustum[] _frustums = new Frustum[4];
    private int[] _masks = new int[4];

    public int CameraCount => _cameras.Count;
    public int RendererCount => _rendererCount;

    // ---- cameras ----

    internal void Register(Camera camera)
    {
        if (camera.registered) return;
        camera.registered = true;
        _cameras.Add(camera);
        CamerasChanged();
    }

    internal void Unregister(Camera camera)
    {
        if (!camera.registered) return;
        camera.registered = false;
        _cameras.Remove(camera);
        CamerasChanged();
    }

    internal void CamerasChanged()
    {
        _camerasDirty = true;
        _mainValid = false;
    }

    internal Camera? MainCamera()
    {
        int frame = Runtime.FrameCount;
        if (_mainValid && _mainFrame == frame && _main != null && IsMainCandidate(_main)) return _main;
        Camera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!IsMainCandidate(c)) continue;
            if (best == null || HierarchyOrder.Compare(c, best) < 0) best = c;
        }
        _main = best;
        // Only a found camera is kept: "none yet" is asked again, so a camera tagged a moment ago is seen.
        _mainValid = best != null;
        _mainFrame = frame;
        return best;
    }

    private static bool IsMainCandidate(Camera c) =>
        c.registered && !c.destroyed && c.owner != null && c.owner.ActiveInHierarchy && c.owner.CompareTag(Camera.MainCameraTag);

    internal List<Camera> SortedCameras()
    {
        int frame = Runtime.FrameCount;
        if (!_camerasDirty && _sortedFrame == frame) return _sortedCameras;
        int n = _cameras.Count;
        if (_sortScratch.Length < n) _sortScratch = new Camera[Math.Max(n, _sortScratch.Length * 2)];
        _cameras.CopyTo(_sortScratch);
        for (int i = 1; i < n; i++)
        {
            var item = _sortScratch[i];
            int j = i - 1;
            while (j >= 0 && DrawOrder(_sortScratch[j], item) > 0)
            {
                _sortScratch[j + 1] = _sortScratch[j];
                j--;
            }
            _sortScratch[j + 1] = item;
        }
        _sortedCameras.Clear();
        for (int i = 0; i < n; i++) _sortedCameras.Add(_sortScratch[i]);
        Array.Clear(_sortScratch, 0, n);
        _camerasDirty = false;
        _sortedFrame = frame;
        return _sortedCameras;
    }

    private static int DrawOrder(Camera a, Camera b)
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : HierarchyOrder.Compare(a, b);
    }

    // ---- renderers ----

    internal void Register(Renderer r)
    {
        if (r.visibilitySlot >= 0) return;
        if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        r.visibilitySlot = _rendererCount;
        _renderers[_rendererCount++] = r;
        // Until the next pass nothing is known about a renderer that just joined.
        r.IsVisible = false;
    }

    internal void Unregister(Renderer r)
    {
        int slot = r.visibilitySlot;
        if (slot < 0) return;
        int last = --_rendererCount;
        var moved = _renderers[last]!;
        _renderers[slot] = moved;
        moved.visibilitySlot = slot;
        _renderers[last] = null;
        r.visibilitySlot = -1;
        r.IsVisible = false;
        if (r.reportedVisible && !r.leaving)
        {
            r.leaving = true;
            _leaving.Add(r);
        }
    }

    /// <summary>The visibility pass (see the class summary).</summary>
    protected internal override void BeforeRender()
    {
        int cams = CollectFrustums();

        // Decide everything first; no game code runs in this loop.
        _changes.Clear();
        for (int i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i]!;
            bool seen = cams > 0 && Sees(r, cams);
            r.IsVisible = seen;
            if (seen != r.reportedVisible) _changes.Add(r);
        }
        for (int i = 0; i < _leaving.Count; i++)
        {
            var r = _leaving[i];
            r.leaving = false;
            if (r.visibilitySlot < 0) _changes.Add(r);
        }
        _leaving.Clear();

        // Then tell the objects. A callback may switch renderers on or off; each report reads the state at its turn.
        for (int i = 0; i < _changes.Count; i++)
        {
            var r = _changes[i];
            if (r.destroyed || r.owner == null || r.owner.IsDestroyPending) { r.reportedVisible = false; continue; }
            bool now = r.visibilitySlot >= 0 && r.IsVisible;
            if (now == r.reportedVisible) continue;
            r.reportedVisible = now;
            Notify(r, now);
        }
        _changes.Clear();
    }

    private int CollectFrustums()
    {
        int n = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.IsUiCamera || c.owner == null || !c.owner.ActiveInHierarchy) continue;
            if (c.PixelWidth <= 0 || c.PixelHeight <= 0) continue;
            if (n == _frustums.Length)
            {
                Array.Resize(ref _frustums, n * 2);
                Array.Resize(ref _masks, n * 2);
            }
            _frustums[n] = c.CalculateFrustum();
            _masks[n] = c.CullingMask.Value;
            n++;
        }
        return n;
    }

    private bool Sees(Renderer r, int cams)
    {
        var go = r.owner;
        if (go == null || !go.ActiveInHierarchy) return false;
        int bit = 1 << go.Layer;
        Bounds b;
        try { b = r.Bounds; }
        catch (Exception e)
        {
            Log.Error("engine.visibility", $"Bounds of {r.GetType().Name} on '{go.Name}' threw {e.GetType().Name}: {e.Message}");
            return false;
        }
        for (int c = 0; c < cams; c++)
            if ((_masks[c] & bit) != 0 && _frustums[c].Intersects(b)) return true;
        return false;
    }

    private void Notify(Renderer r, bool visible)
    {
        var flag = visible ? HookFlags.BecameVisible : HookFlags.BecameInvisible;
        _receivers.Clear();
        var comps = r.owner!.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.hooks & flag) != 0) _receivers.Add(b);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.destroyed || !b.awakened) continue;
            try
            {
                if (visible) b.OnBecameVisible();
                else b.OnBecameInvisible();
            }
            catch (Exception e)
            {
                Lifecycle.LogHookException(b, visible ? "OnBecameVisible" : "OnBecameInvisible", e);
            }
        }
        _receivers.Clear();
    }

    protected internal override void Shutdown()
    {
        _cameras.Clear();
        _sortedCameras.Clear();
        Array.Clear(_renderers);
        _rendererCount = 0;
        _leaving.Clear();
        _main = null;
        _mainValid = false;
    }
}
