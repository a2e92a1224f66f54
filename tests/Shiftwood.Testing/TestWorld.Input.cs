using System.Numerics;
using Shiftwood.Engine;

namespace Shiftwood.Testing;

public sealed partial class TestWorld
{
    private InputDriver? _input;

    /// <summary>Pointer traces, keys and axes played into this world frame by frame, as a player's hands would.</summary>
    public InputDriver Input => _input ??= new InputDriver(this);

    /// <summary>
    /// Plays input into a test world. Each call steps the frames its trace needs (positions are
    /// interpolated per frame) and returns after the frame that delivered the last event, so the
    /// gesture handlers have run. Fingers are touches; <see cref="Click"/> uses the mouse.
    /// </summary>
    public sealed class InputDriver
    {
        private readonly TestWorld _world;

        internal InputDriver(TestWorld world) => _world = world;

        /// <summary>The world's input system (to feed it directly or read what a frame saw).</summary>
        public InputState State => _world.Runtime.GetSystem<InputState>();

        private static int FramesFor(double seconds) => Math.Max(1, (int)Math.Round(seconds / FrameTime));

        // ---- fingers ----

        /// <summary>Puts a finger down and steps one frame (the frame sees it Began).</summary>
        public void Press(Vector2 point, int finger = 0)
        {
            State.TouchDown(finger, point);
            _world.Step();
        }

        /// <summary>Moves a finger that is down in a straight line, one step per frame, arriving on the last frame.</summary>
        public void MoveTo(Vector2 point, double seconds = FrameTime, int finger = 0)
        {
            var from = CurrentPosition(finger);
            int n = FramesFor(seconds);
            for (int i = 1; i <= n; i++)
            {
                State.TouchMove(finger, Vector2.Lerp(from, point, i / (float)n));
                _world.Step();
            }
        }

        /// <summary>Keeps the fingers still for a while.</summary>
        public void Hold(double seconds) => _world.Step(FramesFor(seconds));

        /// <summary>Lifts a finger and steps one frame (the frame sees it Ended).</summary>
        public void Release(int finger = 0)
        {
            State.TouchUp(finger);
            _world.Step();
        }

        /// <summary>A press and a release one frame later.</summary>
        public void Tap(Vector2 point, int finger = 0)
        {
            Press(point, finger);
            Release(finger);
        }

        /// <summary>Press at <paramref name="from"/>, travel to <paramref name="to"/> over <paramref name="seconds"/>, release there.</summary>
        public void Drag(Vector2 from, Vector2 to, double seconds = 0.5, int finger = 0)
        {
            Press(from, finger);
            MoveTo(to, seconds, finger);
            Release(finger);
        }

        /// <summary>A quick drag (by default a tenth of a second), which the recognizer reports as a swipe.</summary>
        public void Swipe(Vector2 from, Vector2 to, double seconds = 0.1, int finger = 0) => Drag(from, to, seconds, finger);

        /// <summary>
        /// A swipe that starts on <paramref name="target"/> as the main camera shows it and runs
        /// <paramref name="centimetres"/> of screen along the flag's direction.
        /// </summary>
        public void Swipe(GameObject target, SwipeDirection flag, float centimetres = 2f, double seconds = 0.1)
        {
            var start = ScreenPointOf(target);
            var end = start + SwipeSectors.DirectionOf(flag) * (centimetres * State.PixelsPerCentimetre);
            Swipe(start, end, seconds);
        }

        /// <summary>Where the main camera shows an object's position; throws when it is not on the screen.</summary>
        public Vector2 ScreenPointOf(GameObject target)
        {
            _world.Runtime.MakeCurrent();
            var cam = Camera.Main ?? throw new InvalidOperationException($"no main camera to find '{target.Name}' on the screen");
            var p = cam.WorldToScreenPoint(target.Transform.Position);
            var screen = _world.Runtime.Screen;
            if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X > screen.Width || p.Y > screen.Height)
                throw new InvalidOperationException($"'{target.Name}' is not on the screen of camera '{cam.Name}' (screen point {p})");
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Two fingers, level around <paramref name="center"/> (the screen's middle by default), whose gap
        /// changes by <paramref name="centimetres"/> (positive spreads) over <paramref name="seconds"/>; then both lift.
        /// </summary>
        public void Pinch(float centimetres, double seconds = 0.25, Vector2? center = null)
        {
            float ppcm = State.PixelsPerCentimetre;
            var screen = _world.Runtime.Screen;
            var c = center ?? new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
            float gap0 = MathF.Max(3f, MathF.Abs(centimetres) + 1f) * ppcm;
            float gap1 = gap0 + centimetres * ppcm;
            State.TouchDown(10, c - new Vector2(gap0 * 0.5f, 0f));
            State.TouchDown(11, c + new Vector2(gap0 * 0.5f, 0f));
            _world.Step();
            int n = FramesFor(seconds);
            for (int i = 1; i <= n; i++)
            {
                float g = gap0 + (gap1 - gap0) * (i / (float)n);
                State.TouchMove(10, c - new Vector2(g * 0.5f, 0f));
                State.TouchMove(11, c + new Vector2(g * 0.5f, 0f));
                _world.Step();
            }
            State.TouchUp(10);
            State.TouchUp(11);
            _world.Step();
        }

        // ---- mouse ----

        /// <summary>Left mouse button down and up at a point, one frame each.</summary>
        public void Click(Vector2 point)
        {
            State.SetMouse(point, true);
            _world.Step();
            State.SetMouse(point, false);
            _world.Step();
        }

        /// <summary>Turns the wheel by some notches (positive away from the player) and steps one frame.</summary>
        public void Wheel(float notches)
        {
            State.AddScroll(notches);
            _world.Step();
        }

        // ---- keys and axes ----

        /// <summary>Key down for one frame, up the next.</summary>
        public void PressKey(Key key)
        {
            HoldKey(key);
            ReleaseKey(key);
        }

        public void HoldKey(Key key)
        {
            State.SetKey(key, true);
            _world.Step();
        }

        public void ReleaseKey(Key key)
        {
            State.SetKey(key, false);
            _world.Step();
        }

        /// <summary>Sets the stick part of "Horizontal" or "Vertical" (no frame is stepped).</summary>
        public void SetAxis(string name, float value) => State.SetAxis(name, value);

        private Vector2 CurrentPosition(int finger)
        {
            foreach (var t in State.Touches)
                if (t.FingerId == finger && t.IsDown) return t.Position;
            throw new InvalidOperationException($"finger {finger} is not down; Press it first");
        }
    }
}
