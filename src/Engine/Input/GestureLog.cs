using System.Globalization;

namespace Shiftwood.Engine;

/// <summary>
/// Writes every tap and swipe to the log ("tap (640, 360)", "swipe UpperRight"), so a developer
/// trying the input in a scene, and the host's window tests, can see what the recognizer made of
/// a press. Positions are whole screen pixels with the origin at the bottom left. Buttons and
/// sliders of a developer scene call <see cref="LogUi"/> and <see cref="LogValue"/> the same way.
/// </summary>
public sealed class GestureLog : Behaviour, ITapHandler, ISwipeHandler
{
    public const string Category = "engine.input";

    public void OnTap(TapGesture gesture) =>
        Log.Info(Category, string.Create(CultureInfo.InvariantCulture,
            $"tap ({Mathf.RoundToInt(gesture.Position.X)}, {Mathf.RoundToInt(gesture.Position.Y)})"));

    public void OnSwipe(SwipeGesture gesture) => Log.Info(Category, "swipe " + gesture.Direction);

    /// <summary>"ui &lt;what&gt;": a button's click, bound in scene data with a string argument.</summary>
    public void LogUi(string what) => Log.Info(Category, "ui " + what);

    /// <summary>"ui value 0.25": a slider's new value, bound in scene data to its value-changed event.</summary>
    public void LogValue(float value) =>
        Log.Info(Category, "ui value " + value.ToString("0.00", CultureInfo.InvariantCulture));
}
