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

        private static int FramesFor(double seconds) => InputTrace.FramesFor(seconds, FrameTime);

        /// <summary>Steps one frame for each item of a trace (each item has fed the next frame's input).</summary>
        private void Play(IEnumerable<int> trace)
        {
            foreach (var _ in trace) _world.Step();
        }

        // ---- fingers ----

        /// <summary>Puts a finger down and steps one frame (the frame sees it Began).</summary>
        public void Press(Vector2 point, int finger = 0) => Play(InputTrace.Press(State, point, finger));

        /// <summary>Moves a finger that is down in a straight line, one step per frame, arriving on the last frame.</summary>
        public void MoveTo(Vector2 point, double seconds = FrameTime, int finger = 0) =>
            Play(InputTrace.MoveTo(State, CurrentPosition(finger), point, FramesFor(seconds), finger));

        /// <summary>Keeps the fingers still for a while.</summary>
        public void Hold(double seconds) => _world.Step(FramesFor(seconds));

        /// <summary>Lifts a finger and steps one frame (the frame sees it Ended).</summary>
        public void Release(int finger = 0) => Play(InputTrace.Release(State, finger));

        /// <summary>A press and a release one frame later.</summary>
        public void Tap(Vector2 point, int finger = 0) => Play(InputTrace.Tap(State, point, finger));

        /// <summary>Press at <paramref name="from"/>, travel to <paramref name="to"/> over <paramref name="seconds"/>, release there.</summary>
        public void Drag(Vector2 from, Vector2 to, double seconds = 0.5, int finger = 0) =>
            Play(InputTrace.Drag(State, from, to, FramesFor(seconds), finger));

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
        public Vector2 ScreenPointOf(GameObject target) => InputTrace.ScreenPointOf(_world.Runtime, target);

        /// <summary>
        /// Two fingers, level around <paramref name="center"/> (the screen's middle by default), whose gap
        /// changes by <paramref name="centimetres"/> (positive spreads) over <paramref name="seconds"/>; then both lift.
        /// </summary>
        public void Pinch(float centimetres, double seconds = 0.25, Vector2? center = null)
        {
            var screen = _world.Runtime.Screen;
            Play(InputTrace.Pinch(State, center ?? new Vector2(screen.Width * 0.5f, screen.Height * 0.5f), centimetres, FramesFor(seconds)));
        }

        // ---- mouse ----

        /// <summary>Left mouse button down and up at a point, one frame each.</summary>
        public void Click(Vector2 point) => Play(InputTrace.Click(State, point));

        /// <summary>Turns the wheel by some notches (positive away from the player) and steps one frame.</summary>
        public void Wheel(float notches)
        {
            State.AddScroll(notches);
            _world.Step();
        }

        // ---- keys and axes ----

        /// <summary>Key down for one frame, up the next.</summary>
        public void PressKey(Key key) => Play(InputTrace.PressKey(State, key));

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
