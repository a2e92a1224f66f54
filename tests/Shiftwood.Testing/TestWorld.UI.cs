using System.Numerics;
using Shiftwood.Engine;

namespace Shiftwood.Testing;

public sealed partial class TestWorld
{
    private UiDriver? _ui;

    /// <summary>Builds small interfaces and works them with the pointer, as a player would.</summary>
    public UiDriver UI => _ui ??= new UiDriver(this);

    /// <summary>
    /// Presses buttons, drags sliders and scrolls lists through the real input path (mouse press and
    /// release frames fed to the input state), so hit testing, covering panels and interactability all
    /// count. Each action refuses, with a message that says why, when a player could not do it: the
    /// object is missing, inactive, not interactable, or covered at the point it would be pressed.
    /// </summary>
    public sealed class UiDriver
    {
        private readonly TestWorld _world;

        internal UiDriver(TestWorld world) => _world = world;

        public EventSystem System
        {
            get
            {
                _world.Runtime.MakeCurrent();
                return _world.Runtime.GetSystem<EventSystem>();
            }
        }

        private InputState State => _world.Input.State;

        // =====================================================================
        // Building (positions and sizes in canvas units; anchors and pivot centred unless given)
        // =====================================================================

        public Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0, Camera? camera = null)
        {
            _world.Runtime.MakeCurrent();
            var canvas = new GameObject(name).AddComponent<Canvas>();
            canvas.SortOrder = sortOrder;
            if (camera != null)
            {
                canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                canvas.WorldCamera = camera;
            }
            return canvas;
        }

        public RectTransform CreateRect(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
        {
            _world.Runtime.MakeCurrent();
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform, false);
            var rt = go.AddComponent<RectTransform>();
            var a = anchor ?? new Vector2(0.5f, 0.5f);
            rt.Set(a, a, pivot ?? new Vector2(0.5f, 0.5f), position, size);
            return rt;
        }

        /// <summary>A child that fills its parent.</summary>
        public RectTransform CreateStretched(string name, Component parent)
        {
            var rt = CreateRect(name, parent, Vector2.Zero, Vector2.Zero);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            return rt;
        }

        public Image CreateImage(string name, Component parent, Vector2 position, Vector2 size, Color? color = null, Vector2? anchor = null)
        {
            var image = CreateRect(name, parent, position, size, anchor).GameObject.AddComponent<Image>();
            if (color is { } c) image.Color = c;
            return image;
        }

        public Button CreateButton(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchor = null)
        {
            var image = CreateImage(name, parent, position, size, anchor: anchor);
            var button = image.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            return button;
        }

        /// <summary>A slider with a fill and a handle the size of its height, both moving over the whole slider.</summary>
        public Slider CreateSlider(string name, Component parent, Vector2 position, Vector2 size, float min = 0f, float max = 1f)
        {
            var background = CreateImage(name, parent, position, size);
            var go = background.GameObject;
            var fillArea = CreateStretched("Fill Area", background);
            var fill = CreateStretched("Fill", fillArea);
            fill.GameObject.AddComponent<Image>();
            var handleArea = CreateStretched("Handle Slide Area", background);
            var handle = CreateRect("Handle", handleArea, Vector2.Zero, new Vector2(size.Y, 0f));
            handle.AnchorMin = new Vector2(0f, 0f);
            handle.AnchorMax = new Vector2(0f, 1f);
            var knob = handle.GameObject.AddComponent<Image>();
            var slider = go.AddComponent<Slider>();
            slider.FillRect = fill;
            slider.HandleRect = handle;
            slider.TargetGraphic = knob;
            slider.Min = min;
            slider.Max = max;
            slider.Value = min;
            return slider;
        }

        /// <summary>A vertical list: a background with a viewport (which clips) and a content pinned to its top.</summary>
        public ScrollRect CreateScrollView(string name, Component parent, Vector2 position, Vector2 viewSize, float contentHeight)
        {
            var background = CreateImage(name, parent, position, viewSize);
            var viewport = CreateStretched("Viewport", background);
            var content = CreateRect("Content", viewport, Vector2.Zero, new Vector2(0f, contentHeight), pivot: new Vector2(0.5f, 1f));
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            var scroll = background.GameObject.AddComponent<ScrollRect>();
            scroll.Viewport = viewport;
            scroll.Content = content;
            scroll.Horizontal = false;
            scroll.Vertical = true;
            return scroll;
        }

        // =====================================================================
        // Acting
        // =====================================================================

        /// <summary>Clicks the button (or toggle, or click handler) at a path with the mouse, at the centre of its rect.</summary>
        public void Click(string path)
        {
            var go = Resolve(path, nameof(Click));
            bool any = false;
            foreach (var c in go.GetComponents<Behaviour>())
                if (c is Button or Toggle or IPointerClickHandler) any = true;
            if (!any) throw Fail(nameof(Click), path, "has no button, toggle or click handler" + ComponentList(go));
            if (go.GetComponent<Selectable>() is { } s && (s is Button or Toggle)) RequireInteractable(s, nameof(Click), path);
            var point = CenterOf(go, nameof(Click), path);
            if (!ReferenceEquals(System.ClickTargetAt(point), go))
                throw Fail(nameof(Click), path, Covered(point, System.ObjectAt(point)?.Path));
            Click(point);
        }

        /// <summary>A mouse click at a screen point: button down for one frame, up the next.</summary>
        public void Click(Vector2 screenPoint) => _world.Input.Click(screenPoint);

        /// <summary>
        /// Takes the slider's handle with the mouse and drags it to where <paramref name="value"/> lies,
        /// over a few frames, then lets go. Returns the value the slider ended with.
        /// </summary>
        public float DragSlider(string path, float value, int frames = 6)
        {
            var go = Resolve(path, nameof(DragSlider));
            var slider = go.GetComponent<Slider>() ?? throw Fail(nameof(DragSlider), path, "has no slider" + ComponentList(go));
            RequireInteractable(slider, nameof(DragSlider), path);
            _world.Runtime.MakeCurrent();
            var from = slider.ScreenPointOf(slider.Value);
            var to = slider.ScreenPointOf(value);
            if (!ReferenceEquals(System.DragTargetAt(from), slider))
                throw Fail(nameof(DragSlider), path, Covered(from, System.ObjectAt(from)?.Path));
            State.SetMouse(from, true);
            _world.Step();
            for (int i = 1; i <= Math.Max(1, frames); i++)
            {
                State.SetMousePosition(Vector2.Lerp(from, to, i / (float)Math.Max(1, frames)));
                _world.Step();
            }
            State.SetMouse(to, false);
            _world.Step();
            return slider.Value;
        }

        /// <summary>Turns the mouse wheel over the middle of a scroll view's viewport.</summary>
        public void Scroll(string path, float notches)
        {
            var scroll = ScrollViewAt(path, nameof(Scroll), out var point);
            _ = scroll;
            State.SetMousePosition(point);
            State.AddScroll(notches);
            _world.Step();
        }

        /// <summary>Drags a scroll view with the mouse by a screen distance (pixels), starting in the middle of its viewport.</summary>
        public void DragScroll(string path, Vector2 pixels, int frames = 10)
        {
            ScrollViewAt(path, nameof(DragScroll), out var from);
            var to = from + pixels;
            State.SetMouse(from, true);
            _world.Step();
            for (int i = 1; i <= Math.Max(1, frames); i++)
            {
                State.SetMousePosition(Vector2.Lerp(from, to, i / (float)Math.Max(1, frames)));
                _world.Step();
            }
            State.SetMouse(to, false);
            _world.Step();
        }

        /// <summary>Moves the mouse (no button) to a point and steps one frame, so hover follows.</summary>
        public void MoveMouse(Vector2 screenPoint)
        {
            State.SetMousePosition(screenPoint);
            _world.Step();
        }

        /// <summary>Moves the mouse onto the centre of an object's rect.</summary>
        public void Hover(string path) => MoveMouse(CenterOf(Resolve(path, nameof(Hover)), nameof(Hover), path));

        /// <summary>The centre of an object's rect on the screen, pixels.</summary>
        public Vector2 CenterOf(string path) => CenterOf(Resolve(path, nameof(CenterOf)), nameof(CenterOf), path);

        /// <summary>What the pointer would land on at a screen point.</summary>
        public GameObject? ObjectAt(Vector2 screenPoint) => System.ObjectAt(screenPoint);

        // =====================================================================
        // Checks with clear messages
        // =====================================================================

        private ScrollRect ScrollViewAt(string path, string call, out Vector2 point)
        {
            var go = Resolve(path, call);
            var scroll = go.GetComponent<ScrollRect>() ?? throw Fail(call, path, "has no scroll view" + ComponentList(go));
            if (!scroll.Enabled) throw Fail(call, path, "has its ScrollRect switched off");
            var view = scroll.ViewRect ?? throw Fail(call, path, "has no rect to scroll in");
            _world.Runtime.MakeCurrent();
            point = view.ScreenRect.Center;
            if (!ReferenceEquals(System.DragTargetAt(point), scroll))
                throw Fail(call, path, Covered(point, System.ObjectAt(point)?.Path));
            return scroll;
        }

        private GameObject Resolve(string path, string call)
        {
            _world.Runtime.MakeCurrent();
            var go = _world.Find(path);
            if (go == null) throw Fail(call, path, "does not exist" + Nearest(path));
            if (!go.ActiveInHierarchy)
            {
                var off = go.Transform;
                for (var t = go.Transform; t != null; t = t.Parent)
                    if (!t.GameObject.ActiveSelf) { off = t; break; }
                throw Fail(call, path, ReferenceEquals(off, go.Transform) ? "is inactive" : $"is inactive (its parent '{off.GameObject.Path}' is switched off)");
            }
            return go;
        }

        private static void RequireInteractable(Selectable s, string call, string path)
        {
            if (s.IsInteractable()) return;
            if (!s.Enabled) throw Fail(call, path, $"is not interactable: its {s.GetType().Name} is disabled");
            if (!s.Interactable) throw Fail(call, path, $"is not interactable: its {s.GetType().Name}.Interactable is off");
            for (var t = s.Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
                    throw Fail(call, path, $"is not interactable: the canvas group on '{t.GameObject.Path}' is not interactable");
            throw Fail(call, path, "is not interactable");
        }

        private Vector2 CenterOf(GameObject go, string call, string path)
        {
            var rt = go.GetComponent<RectTransform>() ?? throw Fail(call, path, "has no RectTransform");
            _world.Runtime.MakeCurrent();
            if (rt.Canvas == null) throw Fail(call, path, "is not on a canvas");
            var r = rt.ScreenRect;
            var screen = _world.Runtime.Screen;
            var c = r.Center;
            if (r.IsEmpty || c.X < 0f || c.Y < 0f || c.X >= screen.Width || c.Y >= screen.Height)
                throw Fail(call, path, $"is not on the screen (its rect is {r} on a {screen.Width}×{screen.Height} screen)");
            return c;
        }

        private static string Covered(Vector2 point, string? by) => by == null
            ? FormattableString.Invariant($"cannot be reached at its centre ({point.X:0.#}, {point.Y:0.#}): nothing takes the pointer there (clipped away, or no raycast target)")
            : FormattableString.Invariant($"is covered at its centre ({point.X:0.#}, {point.Y:0.#}) by '{by}'");

        private string Nearest(string path)
        {
            int slash = path.LastIndexOf('/');
            while (slash > 0)
            {
                var prefix = path[..slash];
                var parent = _world.Find(prefix);
                if (parent != null)
                {
                    var names = new List<string>();
                    foreach (var c in parent.Transform.Children) names.Add(c.GameObject.Name);
                    return $" ('{prefix}' has {(names.Count == 0 ? "no children" : "children " + string.Join(", ", names))})";
                }
                slash = prefix.LastIndexOf('/');
            }
            return "";
        }

        private static string ComponentList(GameObject go)
        {
            var names = new List<string>();
            foreach (var c in go.GetComponents<Component>()) names.Add(c.GetType().Name);
            return " (it has " + string.Join(", ", names) + ")";
        }

        private static InvalidOperationException Fail(string call, string path, string problem) =>
            new($"UI.{call}(\"{path}\"): '{path}' {problem}");
    }
}
