using System.Numerics;

namespace Shiftwood.Engine;

// The frame's picture of the interface: every drawn graphic of every rendered canvas, in draw order,
// with its rect in canvas units, its group alpha, whether it takes the pointer and its clip rect.
// Hit tests read it backwards (topmost first); the host's draw list is made from it.
public sealed partial class EventSystem
{
    private struct Entry
    {
        public Graphic Graphic;
        public UiRect Rect;
        public Vector2 Scale;
        public float Alpha;
        public bool Blocks;
        public bool Clipped;
        public UiRect Clip;
    }

    private struct CanvasSlot
    {
        public Canvas Canvas;
        public UiRect Pixels;
        public float Scale;
        public int First, Count;
    }

    private Entry[] _entries = new Entry[64];
    private int _entryCount;
    private CanvasSlot[] _sorted = new CanvasSlot[8];
    private int _sortedCount;
    private bool _built;

    /// <summary>Game code may have run and changed the interface: the next look makes the picture again.</summary>
    internal void Invalidate() => _built = false;

    /// <summary>While the frame's pointers are followed, the picture is made once and again only after a handler ran.</summary>
    private void EnsureBuilt()
    {
        if (!_built) Build();
    }

    private void Build()
    {
        // Forget last picture's graphics beyond this one's end, so destroyed widgets are not held on to.
        int previous = _entryCount;
        _entryCount = 0;
        int n = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.destroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas || !c.IsRendered) continue;
            if (n == _sorted.Length) Array.Resize(ref _sorted, n * 2);
            _sorted[n++] = new CanvasSlot { Canvas = c };
        }
        for (int i = n; i < _sortedCount; i++) _sorted[i] = default;
        _sortedCount = n;
        for (int i = 1; i < n; i++)
        {
            var item = _sorted[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(_sorted[j].Canvas, item.Canvas) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
        for (int i = 0; i < n; i++)
        {
            ref var slot = ref _sorted[i];
            slot.Pixels = slot.Canvas.PixelRect;
            slot.Scale = slot.Canvas.ComputeScale(slot.Pixels.Size);
            slot.First = _entryCount;
            Visit(slot.Canvas.GameObject, UiPlacement.ForCanvas(slot.Pixels.Size / slot.Scale), root: true, 1f, true, false, default, null);
            slot.Count = _entryCount - slot.First;
        }
        if (previous > _entryCount) Array.Clear(_entries, _entryCount, previous - _entryCount);
        _built = true;
    }

    /// <summary>Draw order of two root canvases: camera canvases by camera depth, overlays last; then sort order; then hierarchy.</summary>
    private static int CompareCanvases(Canvas a, Canvas b)
    {
        var ca = a.RenderCamera;
        var cb = b.RenderCamera;
        if ((ca is null) != (cb is null)) return ca is null ? 1 : -1;
        if (ca is not null && !ReferenceEquals(ca, cb))
        {
            int d = ca.Depth.CompareTo(cb!.Depth);
            if (d != 0) return d;
            d = HierarchyOrder.Compare(ca, cb);
            if (d != 0) return d;
        }
        int s = a.SortOrder.CompareTo(b.SortOrder);
        return s != 0 ? s : HierarchyOrder.Compare(a, b);
    }

    private void Visit(GameObject go, in UiPlacement parent, bool root, float alpha, bool blocks, bool clipped, UiRect clip, RectTransform? pendingViewport)
    {
        RectTransform? rt = null;
        ScrollRect? scroll = null;
        bool mask = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            switch (c)
            {
                case RectTransform r:
                    rt ??= r;
                    break;
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case RectMask m when m.Enabled:
                    mask = true;
                    break;
                case ScrollRect s when s.Enabled:
                    scroll ??= s;
                    break;
                case Canvas inner when !root && !inner.Enabled:
                    return; // a switched-off inner canvas hides its branch
            }
        }
        var place = root ? parent : UiPlacement.Place(parent, rt, go.Transform.LocalScale);
        if (scroll != null)
        {
            var v = scroll.Viewport;
            if (v is null || v.destroyed || ReferenceEquals(v, rt)) mask = true;
            else pendingViewport = v;
        }
        if (pendingViewport != null && ReferenceEquals(pendingViewport, rt))
        {
            mask = true;
            pendingViewport = null;
        }
        if (mask)
        {
            var r = place.CanvasRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.destroyed || !g.Enabled) continue;
            if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            _entries[_entryCount++] = new Entry
            {
                Graphic = g,
                Rect = place.CanvasRect,
                Scale = place.Scale,
                Alpha = alpha,
                Blocks = blocks && g.RaycastTarget,
                Clipped = clipped,
                Clip = clip,
            };
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveInHierarchy) Visit(child, place, false, alpha, blocks, clipped, clip, pendingViewport);
        }
    }

    // ---- hit tests ----

    private Graphic? Raycast(Vector2 screen)
    {
        for (int s = _sortedCount - 1; s >= 0; s--)
        {
            ref var slot = ref _sorted[s];
            if (!slot.Pixels.Contains(screen)) continue;
            var p = (screen - slot.Pixels.Min) / slot.Scale;
            for (int i = slot.First + slot.Count - 1; i >= slot.First; i--)
            {
                ref var e = ref _entries[i];
                if (!e.Blocks || !e.Rect.Contains(p) || (e.Clipped && !e.Clip.Contains(p))) continue;
                var g = e.Graphic;
                if (g.destroyed || !g.IsActiveAndEnabled) continue;
                return g;
            }
        }
        return null;
    }

    private int RaycastAllInto(Vector2 screen, List<Graphic> results)
    {
        int before = results.Count;
        for (int s = _sortedCount - 1; s >= 0; s--)
        {
            ref var slot = ref _sorted[s];
            if (!slot.Pixels.Contains(screen)) continue;
            var p = (screen - slot.Pixels.Min) / slot.Scale;
            for (int i = slot.First + slot.Count - 1; i >= slot.First; i--)
            {
                ref var e = ref _entries[i];
                if (!e.Blocks || !e.Rect.Contains(p) || (e.Clipped && !e.Clip.Contains(p))) continue;
                if (!e.Graphic.destroyed && e.Graphic.IsActiveAndEnabled) results.Add(e.Graphic);
            }
        }
        return results.Count - before;
    }

    // ---- drawing data for the host ----

    /// <summary>The canvases drawn this frame, in draw order, into the caller's list.</summary>
    public void CollectCanvases(List<Canvas> canvases)
    {
        Build();
        for (int i = 0; i < _sortedCount; i++) canvases.Add(_sorted[i].Canvas);
    }

    /// <summary>Every graphic to draw now, canvas after canvas in draw order, each canvas's in draw order, into the caller's list.</summary>
    public void CollectDrawItems(List<UiDrawItem> items)
    {
        Build();
        for (int i = 0; i < _sortedCount; i++) Emit(_sorted[i], items);
    }

    /// <summary>The graphics to draw now of one root canvas (none when it is not drawn).</summary>
    public void CollectDrawItems(Canvas canvas, List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!canvas.IsRootCanvas)
            throw new ArgumentException($"canvas '{canvas.Name}' lies inside another canvas and is drawn with it (CollectDrawItems)", nameof(canvas));
        Build();
        for (int i = 0; i < _sortedCount; i++)
            if (ReferenceEquals(_sorted[i].Canvas, canvas)) Emit(_sorted[i], items);
    }

    private void Emit(in CanvasSlot slot, List<UiDrawItem> items)
    {
        for (int i = slot.First; i < slot.First + slot.Count; i++)
        {
            ref var e = ref _entries[i];
            var g = e.Graphic;
            var color = g.TintedColor;
            color.A *= e.Alpha;
            if (!(color.A > 0f) || e.Rect.IsEmpty) continue;
            if (e.Clipped && e.Rect.Intersect(e.Clip).IsEmpty) continue;
            if (g is TextGraphic t && t.DisplayText.Length == 0) continue;
            items.Add(new UiDrawItem(slot.Canvas, g, ToScreen(slot, e.Rect), color, e.Clipped, e.Clipped ? ToScreen(slot, e.Clip) : default, e.Scale * slot.Scale));
        }
    }

    /// <summary>
    /// Every graphic the player can see or click now, with the part of its rect left after clipping, in
    /// screen pixels (origin bottom left), for state dumps and layout checks. A see-through graphic
    /// counts while it takes the pointer (an invisible hit area is still a button); one clipped away
    /// entirely is left out. Allocates; not for frames.
    /// </summary>
    public void CollectShownRects(List<(Graphic graphic, UiRect screen)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Build();
        for (int s = 0; s < _sortedCount; s++)
        {
            ref var slot = ref _sorted[s];
            for (int i = slot.First; i < slot.First + slot.Count; i++)
            {
                ref var e = ref _entries[i];
                var g = e.Graphic;
                if (!(g.TintedColor.A * e.Alpha > 0f) && !e.Blocks || e.Rect.IsEmpty) continue;
                var r = e.Clipped ? e.Rect.Intersect(e.Clip) : e.Rect;
                if (r.IsEmpty) continue;
                into.Add((g, ToScreen(slot, r)));
            }
        }
    }

    private static UiRect ToScreen(in CanvasSlot slot, UiRect r) =>
        new(slot.Pixels.X + r.X * slot.Scale, slot.Pixels.Y + r.Y * slot.Scale, r.Width * slot.Scale, r.Height * slot.Scale);
}
