using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Gestures as a player's hands make them, fed to an <see cref="InputState"/> frame by frame. Each
/// method is a sequence: every item it yields means "the input for the next frame is fed; step one
/// frame now". Tests step them back to back; a replay in the window steps one per shown frame. The
/// same traces serve both, so a replayed solution and a test touch the game the same way.
/// </summary>
public static class InputTrace
{
    /// <summary>Finger ids of the two fingers of a pinch, clear of the one-finger gestures' finger 0.</summary>
    public const int PinchFingerA = 10, PinchFingerB = 11;

    /// <summary>Frames of <paramref name="frameTime"/> seconds that cover <paramref name="seconds"/>, at least one.</summary>
    public static int FramesFor(double seconds, double frameTime) => Math.Max(1, (int)Math.Round(seconds / frameTime));

    /// <summary>A finger down; the frame after sees it Began.</summary>
    public static IEnumerable<int> Press(InputState state, Vector2 point, int finger = 0)
    {
        state.TouchDown(finger, point);
        yield return 0;
    }

    /// <summary>A finger that is down moves in a straight line over <paramref name="frames"/> frames, arriving on the last.</summary>
    public static IEnumerable<int> MoveTo(InputState state, Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        for (int i = 1; i <= frames; i++)
        {
            state.TouchMove(finger, Vector2.Lerp(from, to, i / (float)frames));
            yield return i;
        }
    }

    /// <summary>A finger lifted; the frame after sees it Ended.</summary>
    public static IEnumerable<int> Release(InputState state, int finger = 0)
    {
        state.TouchUp(finger);
        yield return 0;
    }

    /// <summary>A press and a release one frame later.</summary>
    public static IEnumerable<int> Tap(InputState state, Vector2 point, int finger = 0)
    {
        foreach (var f in Press(state, point, finger)) yield return f;
        foreach (var f in Release(state, finger)) yield return f;
    }

    /// <summary>Press at <paramref name="from"/>, travel to <paramref name="to"/> over <paramref name="frames"/> frames, release there.</summary>
    public static IEnumerable<int> Drag(InputState state, Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        foreach (var f in Press(state, from, finger)) yield return f;
        foreach (var f in MoveTo(state, from, to, frames, finger)) yield return f;
        foreach (var f in Release(state, finger)) yield return f;
    }

    /// <summary>
    /// Two fingers level around <paramref name="center"/> whose gap changes by <paramref name="centimetres"/>
    /// (positive spreads) over <paramref name="frames"/> frames; then both lift.
    /// </summary>
    public static IEnumerable<int> Pinch(InputState state, Vector2 center, float centimetres, int frames)
    {
        float ppcm = state.PixelsPerCentimetre;
        float gap0 = MathF.Max(3f, MathF.Abs(centimetres) + 1f) * ppcm;
        float gap1 = gap0 + centimetres * ppcm;
        state.TouchDown(PinchFingerA, center - new Vector2(gap0 * 0.5f, 0f));
        state.TouchDown(PinchFingerB, center + new Vector2(gap0 * 0.5f, 0f));
        yield return 0;
        for (int i = 1; i <= frames; i++)
        {
            float g = gap0 + (gap1 - gap0) * (i / (float)frames);
            state.TouchMove(PinchFingerA, center - new Vector2(g * 0.5f, 0f));
            state.TouchMove(PinchFingerB, center + new Vector2(g * 0.5f, 0f));
            yield return i;
        }
        state.TouchUp(PinchFingerA);
        state.TouchUp(PinchFingerB);
        yield return frames + 1;
    }

    /// <summary>The left mouse button down and up at a point, one frame each.</summary>
    public static IEnumerable<int> Click(InputState state, Vector2 point)
    {
        state.SetMouse(point, true);
        yield return 0;
        state.SetMouse(point, false);
        yield return 1;
    }

    /// <summary>A key down for one frame, up the next.</summary>
    public static IEnumerable<int> PressKey(InputState state, Key key)
    {
        state.SetKey(key, true);
        yield return 0;
        state.SetKey(key, false);
        yield return 1;
    }

    /// <summary>
    /// Where the main camera shows an object's position, in screen pixels (origin bottom left);
    /// throws naming the object when there is no main camera or the point is off the screen.
    /// </summary>
    public static Vector2 ScreenPointOf(Runtime runtime, GameObject target)
    {
        runtime.MakeCurrent();
        var cam = Camera.Main ?? throw new InvalidOperationException($"no main camera to find '{target.Name}' on the screen");
        var p = cam.WorldToScreenPoint(target.Transform.Position);
        var screen = runtime.Screen;
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X > screen.Width || p.Y > screen.Height)
            throw new InvalidOperationException($"'{target.Name}' is not on the screen of camera '{cam.Name}' (screen point {p})");
        return new Vector2(p.X, p.Y);
    }
}
